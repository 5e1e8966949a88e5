using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation;

/// <summary>
/// While a level has no hero (previews, smoke runs), the camera climbs the shaft from the first
/// room to the ending room at the game's own zoom (pulling back would drop pixel rows).
/// With a hero in the scene it does nothing and the follow camera rules.
/// </summary>
public sealed class LevelOverview : Behaviour
{
    /// <summary>Half the view's height: one room, as in play.</summary>
    public float viewSize = 5f;

    /// <summary>Units per second the view climbs.</summary>
    public float climbSpeed = 8f;

    private readonly List<GameObject> rooms = new();
    private float climbed;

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
        rooms.Clear();
        float size = Math.Min(viewSize, (top - bottom) * 0.5f);
        camera.OrthographicSize = size;
        climbed += climbSpeed * World.Clock.DeltaTime;
        float centre = Math.Min(bottom + size + climbed, top - size);
        Transform.Position = new Vector3(0f, centre, Transform.Position.Z);
        if (GetComponent<CameraFollow>() is { } follow) follow.Enabled = false;
    }
}
