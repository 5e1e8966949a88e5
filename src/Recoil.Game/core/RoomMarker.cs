using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>A place a room file marked (enemy spawn, prop, capsule …), as a child object at that cell.</summary>
public sealed class RoomMarker : Component
{
    public RoomMarkerKind kind;
}
