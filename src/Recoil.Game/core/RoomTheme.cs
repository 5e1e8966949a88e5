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
}
