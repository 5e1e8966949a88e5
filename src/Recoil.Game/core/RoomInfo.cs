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
}
