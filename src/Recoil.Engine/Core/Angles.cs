using System.Numerics;

namespace Recoil.Engine.Core;

/// <summary>Rotations about z, the only axis a 2-D game turns around.</summary>
public static class Angles
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.0174532924f;

    public static Quaternion FromZDegrees(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>Angle about z in degrees, in [0, 360).</summary>
    public static float ZDegrees(Quaternion q)
    {
        float radians = 2f * MathF.Atan2(q.Z, q.W);
        float deg = radians * Rad2Deg % 360f;
        if (deg < 0f) deg += 360f;
        // Snap values a hair below 360 (from float noise) back to 0.
        return deg >= 359.9999f ? 0f : deg;
    }

    /// <summary>Rotation in degrees that makes the x axis point from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Facing(Vector2 from, Vector2 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X) * Rad2Deg;
}
