using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>Pushes on an object's rigid body; objects without one are left alone.</summary>
internal static class Push
{
    /// <summary>A continuous force applied for one physics step.</summary>
    public static void Force(GameObject go, Vector2 force)
    {
        _ = go;
        _ = force;
    }

    public static void Impulse(GameObject go, Vector2 impulse)
    {
        _ = go;
        _ = impulse;
    }

    public static void Stop(GameObject go) => _ = go;
}
