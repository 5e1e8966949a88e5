using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>
/// On the root of every placed room: the layout it was built from. Wave rooms carry their wave
/// counts here and their spawn points as <see cref="RoomMarker"/> children, for the enemy work to fill.
/// </summary>
public sealed class RoomInfo : Component
{
    public RoomLayout? layout;

    public int Waves => layout?.Waves ?? 0;

    /// <summary>Whether a world point lies inside the room's box (the root sits at the middle of its bottom edge).</summary>
    public bool Holds(Vector2 point)
    {
        if (layout is null) return false;
        var o = Transform.Position2;
        return point.Y >= o.Y && point.Y < o.Y + layout.WorldHeight && MathF.Abs(point.X - o.X) <= layout.WorldWidth * 0.5f;
    }

    /// <summary>The placed room whose box holds a world point, or null.</summary>
    public static RoomInfo? Holding(World world, Vector2 point)
    {
        foreach (var r in world.FindAllWithTag(Tags.Room))
            if (r.GetComponent<RoomInfo>() is { } info && info.Holds(point)) return info;
        return null;
    }
}
