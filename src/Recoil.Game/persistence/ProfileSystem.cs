namespace Recoil.Game.Persistence;

/// <summary>Saves and loads "/profile.watoosh": the player's name and number.</summary>
public static class ProfileSystem
{
    private static readonly SaveSlot<ProfileData> Slot = new("/profile.watoosh", nameof(ProfileData), logMissing: true,
        SaveFormat.Write, SaveFormat.ReadProfile, SaveFormat.Problem, SaveFormat.Copy);

    public static void SaveProfile(string profName, string profID) => Slot.Save(new ProfileData { profileName = profName, profileID = profID });

    public static ProfileData? LoadProfile() => Slot.Load();

    /// <summary>The same load, telling a missing file from one that is there but could not be opened.</summary>
    public static ProfileData? LoadProfile(out SaveLoad state) => Slot.Load(out state);
}
