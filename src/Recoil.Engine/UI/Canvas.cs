using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn for a camera, after the world (the kill-cam picture includes it).</summary>
    ScreenSpaceCamera = 0,

    /// <summary>Drawn on top of everything on the screen.</summary>
    ScreenSpaceOverlay = 1,
}

/// <summary>
/// The root of a UI tree: its children with <see cref="RectTransform"/>s and graphics are drawn in
/// hierarchy order. Sizes are in reference pixels, scaled to the target from 1080 × 1920.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>For camera canvases: the camera that draws it (null: the main camera).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Higher draws on top.</summary>
    public int SortingOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Scale reference pixels with the screen size (on) or draw them one to one (off).</summary>
    public bool ScaleWithScreenSize { get; set; } = true;

    internal long DrawSequence => CreationOrder;

    /// <summary>A canvas under another canvas is drawn as part of it.</summary>
    internal bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return true;
            return false;
        }
    }

    /// <summary>Reference pixels to target pixels.</summary>
    public float ScaleFor(int width, int height)
        => ScaleWithScreenSize ? MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y) : 1f;
}
