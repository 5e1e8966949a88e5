using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// Where capsules, heart capsules and stealers hide themselves: a random room of a grown level,
/// away from the start. They stay hidden and try again every frame until the level has at least
/// five rooms and the pick lies above y 10.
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
        var room = list[world.Random.Range(0, list.Count)].Transform.Position;
        list.Clear();
        if (room.Y <= MinRoomY) return false;
        float dx = world.Random.Range(-2f, 2f), dy = world.Random.Range(-2f, 2f);
        c.Transform.Position = new Vector3(room.X + dx, room.Y + dy, room.Z);
        Visibility.Set(c.GameObject, true);
        return true;
    }
}
