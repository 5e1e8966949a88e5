namespace Recoil.Engine.Rendering;

public enum MaterialKind
{
    /// <summary>Texture times tint.</summary>
    Default,

    /// <summary>The sprite's silhouette in plain white (alpha from the texture and tint): the hurt flash.</summary>
    FlashWhite,
}

/// <summary>How a renderer's pixels are shaded. The game keeps references to the two shared materials.</summary>
public sealed class Material
{
    public static readonly Material Default = new("Default", MaterialKind.Default);
    public static readonly Material FlashWhite = new("FlashWhite", MaterialKind.FlashWhite);

    public Material(string name, MaterialKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public MaterialKind Kind { get; }

    public override string ToString() => Name;
}

/// <summary>Named sorting layers, back to front. Unknown names sort as "Default".</summary>
public static class SortingLayer
{
    private static readonly string[] Names = ["Background", "Default", "Foreground", "Effects", "UI"];

    public static IReadOnlyList<string> All => Names;

    /// <summary>The layer's place in the drawing order; "Default" for unknown names.</summary>
    public static int ValueOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? 1 : i;
    }
}
