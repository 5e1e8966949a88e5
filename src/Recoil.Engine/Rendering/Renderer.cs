using Recoil.Engine.Core;

namespace Recoil.Engine.Rendering;

/// <summary>Anything the camera draws in the world. Drawn back to front by sorting layer, then order in layer, then creation.</summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = "Default";

    public Material Material { get; set; } = Material.Default;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? "Default";
            SortingLayerValue = SortingLayer.ValueOf(sortingLayerName);
        }
    }

    internal int SortingLayerValue { get; private set; } = SortingLayer.ValueOf("Default");

    public int SortingOrder { get; set; }

    internal long DrawSequence => CreationOrder;

    /// <summary>Adds this renderer's quads to the frame.</summary>
    internal abstract void Emit(FrameBuilder frame);
}
