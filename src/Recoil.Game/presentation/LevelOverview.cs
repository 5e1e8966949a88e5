using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation;

/// <summary>
/// While a level has no hero (previews, smoke runs), the camera pulls back to show every placed
/// room at once. With a hero in the scene it does nothing and the follow camera rules.
/// </summary>
public sealed class LevelOverview : Behaviour
{
    private readonly List<GameObject> rooms = new();

    protected override void Update()
    {
        if (World.FindWithTag(Tags.Player) is not null) return;
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        World.FindAllWithTag(Tags.Room, rooms);
        if (rooms.Count == 0) return;
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var room in rooms)
        {
            float y = room.Transform.Position.Y;
            float h = room.GetComponent<RoomInfo>()?.layout?.WorldHeight ?? 10f;
            bottom = Math.Min(bottom, y);
            top = Math.Max(top, y + h);
        }
        camera.OrthographicSize = Math.Max(5f, (top - bottom) * 0.5f + 0.5f);
        Transform.Position = new Vector3(0f, (top + bottom) * 0.5f, Transform.Position.Z);
        var follow = GetComponent<CameraFollow>();
        if (follow is not null) follow.Enabled = false;
    }
}
