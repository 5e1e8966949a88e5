namespace Recoil.Engine.Core;

/// <summary>
/// A named, immutable recipe for an object tree. The builder makes the objects and sets their
/// editor values; the world positions the result and only then wakes its components.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>The tag the root gets before the builder runs, so code can read it without spawning.</summary>
    public string? Tag { get; init; }

    /// <summary>Editor values a game reads from the template itself, without spawning it (a card's pool identity).</summary>
    public object? Data { get; init; }

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}

/// <summary>Templates by resource path ("Prefabs/World/ExpCapsule").</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byPath[path] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public Template? Load(string path) => byPath.GetValueOrDefault(path);

    /// <summary>Non-template assets (sprites, clips, sounds) by path.</summary>
    public void RegisterAsset(string path, object asset) => assets[path] = asset ?? throw new ArgumentNullException(nameof(asset));

    public T? LoadAsset<T>(string path) where T : class => assets.GetValueOrDefault(path) as T;

    public IEnumerable<string> Paths => byPath.Keys;
}

/// <summary>A scene: a name and the builder that spawns its objects into a world.</summary>
public sealed class Scene(string name, Action<World> build)
{
    public string Name { get; } = name;
    internal Action<World> Build { get; } = build;
}
