namespace Recoil.Engine.Physics;

/// <summary>
/// The 32 physics layer names of a world. Layer 0 is always "Default"; a game names the others
/// once at start-up (see <see cref="Define"/>). Masks are plain ints, bit n for layer n.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int AllMask = -1;

    private readonly string[] names = new string[Count];
    private readonly Core.World world;

    internal Layers(Core.World world)
    {
        this.world = world;
        Array.Fill(names, "");
        names[0] = "Default";
    }

    /// <summary>Names a layer. Index 0 stays "Default"; a name already used by another layer is refused.</summary>
    public void Define(int index, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are 0 to 31.");
        if (index == 0 && name != "Default") throw new ArgumentException("Layer 0 is \"Default\".", nameof(name));
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
            throw new ArgumentException($"Layer name \"{name}\" is already layer {existing}.", nameof(name));
        names[index] = name;
    }

    /// <summary>The layer's index, or −1 for an unknown name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The layer's name, "" for an unnamed layer or an index out of range.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>
    /// The mask of the named layers. An unknown name adds no bit and logs one error line: a typo
    /// must not silently widen a probe.
    /// </summary>
    public int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) world.Log.Error($"Unknown physics layer \"{name}\".");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask of one layer index.</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;
}
