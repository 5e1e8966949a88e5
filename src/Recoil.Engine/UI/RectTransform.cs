using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

/// <summary>
/// UI layout: a point (or span) of the parent rectangle to hang on, an offset from it and a size,
/// all in reference pixels. The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Normalized point of the parent rectangle the element hangs on; (0.5, 0.5) is its centre.</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>With <see cref="AnchorMax"/>, a span of the parent the element stretches over.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference pixels, added to the anchored span.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Normalized point of this rectangle that sits at the anchored position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>This element's rectangle in target pixels inside its parent's.</summary>
    public UiRect Resolve(UiRect parent, float scale)
    {
        var pmin = new Vector2(parent.X, parent.Y);
        var psize = new Vector2(parent.Width, parent.Height);
        var span = (AnchorMax - AnchorMin) * psize;
        var ls = Transform.LocalScale;
        var size = (span + Size * scale) * new Vector2(ls.X, ls.Y);
        var pivotAt = pmin + (AnchorMin + (AnchorMax - AnchorMin) * Pivot) * psize + AnchoredPosition * scale;
        var min = pivotAt - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Where the element is drawn on the screen (view pixels, origin bottom-left, like touches);
    /// null when it hangs under no canvas.
    /// </summary>
    public UiRect? ScreenRect() => ScreenRectOf(Transform);

    /// <summary>
    /// Where an object of a canvas is drawn on the screen: its own rectangle, or its nearest
    /// parent's when it has none; null when it hangs under no canvas.
    /// </summary>
    public static UiRect? ScreenRectOf(Transform transform)
    {
        Canvas? root = null;
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        if (root is null) return null;
        return RectOf(transform, root.Transform, root.ScaleFor(Screen.Width, Screen.Height));
    }

    private static UiRect RectOf(Transform t, Transform root, float scale)
    {
        if (t == root || t.Parent is null) return new UiRect(0f, 0f, Screen.Width, Screen.Height);
        var parent = RectOf(t.Parent, root, scale);
        return t.GameObject.GetComponent<RectTransform>() is { IsDestroyed: false } rt ? rt.Resolve(parent, scale) : parent;
    }

    /// <summary>The screen point (view pixels, origin bottom-left) lies on the element.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect() is { } r && r.Contains(screenPoint);
}
