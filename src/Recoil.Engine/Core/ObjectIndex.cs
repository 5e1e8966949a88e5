namespace Recoil.Engine.Core;

/// <summary>Objects by tag and by name, components by type: the look-ups game code does every frame.</summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> byType = new();
    private static readonly List<GameObject> NoObjects = new();
    private static readonly List<Component> NoComponents = new();

    public void AddObject(GameObject go)
    {
        Add(byTag, go.Tag, go);
        Add(byName, go.Name, go);
    }

    public void RemoveObject(GameObject go)
    {
        Remove(byTag, go.Tag, go);
        Remove(byName, go.Name, go);
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.UnderConstructionOrLive)
        {
            Remove(byTag, oldTag, go);
            Add(byTag, newTag, go);
        }
    }

    public void Rename(GameObject go, string oldName, string newName)
    {
        if (go.UnderConstructionOrLive)
        {
            Remove(byName, oldName, go);
            Add(byName, newName, go);
        }
    }

    public void AddComponent(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(c);
        }
    }

    public void RemoveComponent(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            if (byType.TryGetValue(t, out var list)) list.Remove(c);
    }

    public List<GameObject> WithTag(string tag) => byTag.GetValueOrDefault(tag) ?? NoObjects;
    public List<GameObject> WithName(string name) => byName.GetValueOrDefault(name) ?? NoObjects;
    public List<Component> OfType(Type type) => byType.GetValueOrDefault(type) ?? NoComponents;

    private static void Add<TKey>(Dictionary<TKey, List<GameObject>> map, TKey key, GameObject go) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>();
        list.Add(go);
    }

    private static void Remove<TKey>(Dictionary<TKey, List<GameObject>> map, TKey key, GameObject go) where TKey : notnull
    {
        if (map.TryGetValue(key, out var list)) list.Remove(go);
    }
}
