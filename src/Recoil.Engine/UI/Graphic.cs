using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.UI;

/// <summary>A UI element a canvas draws inside its object's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The element's layout, added on first use; without one the element fills its parent's rectangle.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal abstract void Emit(FrameBuilder frame, UiRect rect, float scale);

    /// <summary>Target height, to turn y-up layout into y-down drawing.</summary>
    internal static float Flip(FrameBuilder frame, UiRect rect) => frame.TargetHeight - rect.Top;
}
