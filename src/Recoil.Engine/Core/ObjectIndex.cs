/*
 * Keeps objects findable by tag and name, and components by type, in one ordered set per key.
 * Removal looks an object up under its current tag and name, so a change to either has to pass
 * through Retag or Rename, or the old entry stays behind. Look-ups return the stored set itself,
 * not a copy, so adding or removing entries under that key while iterating makes the iteration
 * throw.
 */
namespace Recoil.Engine.Core;

/// <summary>
/// Objects by tag and by name, components by type: the look-ups game code does every frame. Each
/// keeps insertion order ("the first with the tag" is the oldest) and drops a destroyed entry in
/// constant time.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, OrderedSet<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OrderedSet<GameObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, OrderedSet<Component>> byType = new();
    /// <summary>
    /// Shared by all instances as the answer for a missing key, so nothing may be added to these
    /// two.
    /// </summary>
    private static readonly OrderedSet<GameObject> NoObjects = new();
    private static readonly OrderedSet<Component> NoComponents = new();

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
        // Without this check, Add would index an object in neither state. A retagged object joins
        // the end of the new tag's order.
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
        // Files the component under its own class and each base below Component, so
        // OfType(typeof(Behaviour)) also yields subclasses, while OfType(typeof(Component)) is
        // empty.
        for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new OrderedSet<Component>();
            list.Add(c);
        }
    }

    public void RemoveComponent(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            if (byType.TryGetValue(t, out var list)) list.Remove(c);
    }

    public OrderedSet<GameObject> WithTag(string tag) => byTag.GetValueOrDefault(tag) ?? NoObjects;
    public OrderedSet<GameObject> WithName(string name) => byName.GetValueOrDefault(name) ?? NoObjects;
    public OrderedSet<Component> OfType(Type type) => byType.GetValueOrDefault(type) ?? NoComponents;

    private static void Add<TKey>(Dictionary<TKey, OrderedSet<GameObject>> map, TKey key, GameObject go) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new OrderedSet<GameObject>();
        list.Add(go);
    }

    private static void Remove<TKey>(Dictionary<TKey, OrderedSet<GameObject>> map, TKey key, GameObject go) where TKey : notnull
    {
        // An emptied set stays in the map for reuse.
        if (map.TryGetValue(key, out var list)) list.Remove(go);
    }
}
