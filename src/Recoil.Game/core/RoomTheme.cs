namespace Recoil.Game.Core;

/// <summary>The look a room is drawn in; the sprite names start with its prefix.</summary>
public enum RoomTheme
{
    /// <summary>World 1: stone and moss.</summary>
    Caves,
    /// <summary>The secret level of world 1: stone over lava.</summary>
    Hot,
    /// <summary>World 2: wet stone over dark water.</summary>
    Sea,
    /// <summary>The secret level of world 2: frozen stone.</summary>
    Cold,
    /// <summary>World 3: void stone veined with magic.</summary>
    Limbo,
    /// <summary>The secret level of world 3: stone shot through with gold.</summary>
    Greed,
    /// <summary>World 4: riveted metal and warning stripes.</summary>
    Bunker,
    /// <summary>The secret level of world 4: the laboratories, stained metal and green slime.</summary>
    Lab,
}
