using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Game.Presentation;

/// <summary>Binds a world-space interface canvas to the main camera when it is created.</summary>
public sealed class CanvasWithMainCamera : Behaviour
{
    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.WorldCamera = Camera.MainOf(World);
    }
}
