using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>The hero chosen on the selection screen, kept for the whole process.</summary>
public static class SelectablesManager
{
    public const int RosterSlots = 99;

    /// <summary>Which roster entry was chosen last; choosing clears the array and sets one entry.</summary>
    public static bool[] characterSelected = new bool[RosterSlots];

    /// <summary>The chosen hero's roster name (see <see cref="CharacterNames"/>); empty until one is chosen.</summary>
    public static string currentCharName = "";

    /// <summary>When set, replaces the hero's own starting weapon.</summary>
    public static Template? customizedStartingWeapon;
}
