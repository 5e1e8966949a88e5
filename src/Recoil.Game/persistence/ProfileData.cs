namespace Recoil.Game.Persistence;

/// <summary>The player profile ("/profile.watoosh"): the typed name and "#" with the player's number.</summary>
public sealed class ProfileData
{
    public string profileName = "";
    public string profileID = "";
}
