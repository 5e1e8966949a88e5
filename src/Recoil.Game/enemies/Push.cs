using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Enemies;

/// <summary>Pushes on an object's rigid body; objects without one are left alone.</summary>
internal static class Push
{
    /// <summary>A continuous force, applied over the next physics step.</summary>
    public static void Force(GameObject go, Vector2 force) => go.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Force);

    public static void Impulse(GameObject go, Vector2 impulse) => go.GetComponent<Rigidbody>()?.AddForce(impulse, ForceMode.Impulse);

    /// <summary>Stops the body dead, spin included.</summary>
    public static void Stop(GameObject go)
    {
        var rb = go.GetComponent<Rigidbody>();
        if (rb is null) return;
        rb.AngularVelocity = 0f;
        rb.Velocity = Vector2.Zero;
    }
}
