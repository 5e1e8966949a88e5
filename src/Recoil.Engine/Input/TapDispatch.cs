using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Input;

/// <summary>
/// "When tapped": a touch that begins this frame over a collider (seen through the main camera)
/// calls <see cref="Behaviour.OnTap"/> on the behaviours of that collider's object. A finger that
/// slides onto a collider after touching down elsewhere taps nothing.
/// </summary>
internal static class TapDispatch
{
    public static void Run(World world)
    {
        var touches = world.Input.Touches;
        if (touches.Count == 0) return;
        Camera? camera = null;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            camera ??= Camera.MainOf(world);
            if (camera is null) return;
            var point = camera.ScreenToWorldPoint(touches[i].Position);
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) continue;
            var hit = world.Physics.OverlapPoint(point);
            if (hit is null) continue;
            var components = hit.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Behaviour b && (b.Hooks & HookSet.Tap) != 0 && b.IsActiveAndEnabled)
                    world.Guard(b, static x => x.OnTap(), nameof(Behaviour.OnTap));
            }
        }
    }
}
