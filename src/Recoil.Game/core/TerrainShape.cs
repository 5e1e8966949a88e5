using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Core;

/// <summary>The colliders of room terrain: static, on the object's own layer.</summary>
internal static class TerrainShape
{
    /// <summary>
    /// One tilemap collider over the room's cells of one kind; the physics merges them into few
    /// rectangles. Ground starts as outlines and switches to polygons when the level generator asks;
    /// walls and triggers are solid polygons from the start.
    /// </summary>
    public static TilemapCollider AddCells(GameObject go, RoomLayout room, RoomTile kind, bool[,] solid, bool trigger)
    {
        var tilemap = go.AddComponent<TilemapCollider>();
        tilemap.CellSize = RoomLayout.CellSize;
        tilemap.Origin = new Vector2(-room.WorldWidth * 0.5f, 0f);
        tilemap.GeometryType = trigger || kind is RoomTile.Wall or RoomTile.Ice ? TilemapGeometry.Polygons : TilemapGeometry.Outlines;
        tilemap.IsTrigger = trigger;
        tilemap.SetCells(solid);
        return tilemap;
    }

    /// <summary>The room's cells of one kind as a grid [column, row]; made once per room and shared.</summary>
    public static bool[,] Mask(RoomLayout room, RoomTile kind)
    {
        var solid = new bool[room.Width, room.Height];
        for (int c = 0; c < room.Width; c++)
            for (int r = 0; r < room.Height; r++)
                solid[c, r] = room[c, r] == kind;
        return solid;
    }

    public static void AddBox(GameObject go, float width, float height, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(width, height);
        box.IsTrigger = trigger;
    }
}
