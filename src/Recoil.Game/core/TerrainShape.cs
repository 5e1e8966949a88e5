using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>The colliders of room terrain, in one place so rooms take whatever shapes the physics offers.</summary>
internal static class TerrainShape
{
    /// <summary>Merged solid (or trigger) rectangles of cells, relative to the room's origin.</summary>
    public static void AddMerged(GameObject go, RoomLayout room, CellRect[] rects, bool trigger)
    {
        _ = go; _ = room; _ = rects; _ = trigger;
    }

    public static void AddBox(GameObject go, float width, float height)
    {
        _ = go; _ = width; _ = height;
    }

    public static void AddTrigger(GameObject go, float width, float height)
    {
        _ = go; _ = width; _ = height;
    }
}
