namespace Recoil.Engine.Core;

// Look-ups through the object index, and messages by operation name.
public sealed partial class World
{
    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Index.WithTag(tag))
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Every active object with the tag, into <paramref name="results"/> (cleared first). Allocates nothing.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in Index.WithTag(tag))
            if (!go.IsDestroyed && go.ActiveInHierarchy) results.Add(go);
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Number of active objects with the tag.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var go in Index.WithTag(tag))
            if (!go.IsDestroyed && go.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in Index.WithName(name))
            if (!go.IsDestroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>The first live component of type T on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var c in Index.OfType(typeof(T)))
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return (T)c;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        results.Clear();
        foreach (var c in Index.OfType(typeof(T)))
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add((T)c);
    }

    // ---------------------------------------------------------------- messages

    /// <summary>Calls the parameterless operation on every behaviour of the object that has it. False if none had.</summary>
    public bool SendMessage(GameObject go, string operation)
    {
        bool any = false;
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var call = OperationTable.Find(b.GetType(), operation);
            if (call is null) continue;
            any = true;
            Guard(b, call, operation);
        }
        return any;
    }

    /// <summary>
    /// Calls the one-parameter operation named <paramref name="operation"/> on every behaviour of the
    /// object whose parameter accepts <paramref name="argument"/>. False if none had one.
    /// </summary>
    public bool SendMessage(GameObject go, string operation, object argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        bool any = false;
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var call = OperationTable.FindWithArgument(b.GetType(), operation, argument.GetType());
            if (call is null) continue;
            any = true;
            Guard(b, x => call(x, argument), operation);
        }
        return any;
    }
}
