using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// Where capsules, heart capsules and stealers hide themselves: a random room of a grown level,
/// away from the start. They stay hidden and try again every frame until the level has at least
/// five rooms and the pick lies above y 10. In a room built from a layout the spot is the open cell
/// of it nearest to the drawn one, never inside its terrain.
/// </summary>
internal static class RoomPlacement
{
    public const int MinRooms = 5;
    public const float MinRoomY = 10f;

    [ThreadStatic] private static List<GameObject>? rooms;

    /// <summary>One placement attempt; true once placed (the object is moved and shown again).</summary>
    public static bool TryPlace(Component c)
    {
        var world = c.World;
        Visibility.Set(c.GameObject, false);
        var list = rooms ??= new List<GameObject>();
        world.FindAllWithTag("Room", list);
        if (list.Count < MinRooms) return false;
        var picked = list[world.Random.Range(0, list.Count)];
        list.Clear();
        var room = picked.Transform.Position;
        if (room.Y <= MinRoomY) return false;
        float dx = world.Random.Range(-2f, 2f), dy = world.Random.Range(-2f, 2f);
        var spot = new Vector3(room.X + dx, room.Y + dy, room.Z);
        // The drawn spot may be inside the ground or below the room: the open cell nearest to it.
        if (picked.GetComponent<RoomInfo>()?.layout is { } layout && NearestOpenCell(layout, new Vector2(dx, dy)) is { } cell)
            spot = picked.Transform.TransformPoint(new Vector3(cell.X, cell.Y, 0f));
        c.Transform.Position = spot;
        Visibility.Set(c.GameObject, true);
        return true;
    }

    /// <summary>The centre of the room's open cell nearest to <paramref name="local"/> (room-relative), or null when it has none.</summary>
    private static Vector2? NearestOpenCell(RoomLayout room, Vector2 local)
    {
        Vector2? best = null;
        float bestD = float.MaxValue;
        for (int row = 0; row < room.Height; row++)
        {
            for (int col = 0; col < room.Width; col++)
            {
                var t = room[col, row];
                if (RoomLayout.IsSolid(t) || t == RoomTile.Lava) continue;
                var centre = room.CellCentre(col, row);
                float d = Vector2.DistanceSquared(centre, local);
                if (d < bestD) { bestD = d; best = centre; }
            }
        }
        return best;
    }
}
