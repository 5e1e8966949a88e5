namespace Recoil.Game.Core;

/// <summary>
/// The roster names every hero-specific rule compares, exactly as written (upper case, the blank in
/// "HARD SKIN"). Compare with these constants only, ordinally.
/// </summary>
public static class CharacterNames
{
    public const string Standard = "STANDARD";
    public const string HardSkin = "HARD SKIN";
    public const string Wrath = "WRATH";
    public const string Cursed = "CURSED";
    public const string Undead = "UNDEAD";
    public const string Energized = "ENERGIZED";
    public const string Bullseye = "BULLSEYE";
    public const string Veteran = "VETERAN";
    public const string Omega = "OMEGA";
}
