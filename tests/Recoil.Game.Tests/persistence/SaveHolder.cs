/*
 * Describes each save file by its name, a way to load it, a way to save a valid sample and a test
 * that a loaded record is usable, so the robustness tests can loop over All without knowing the
 * record types.
 */
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Persistence;

/// <summary>One row per save file, so that a check can run against all five holders alike.</summary>
public sealed record SaveHolder(string File, Func<object?> Load, Action Save, Func<object, bool> IsSane)
{
    /// <summary>
    /// The sanity test also rejects a NaN volume, since NaN fails both range comparisons. Flag
    /// lists must have exactly 99 entries.
    /// </summary>
    public static readonly SaveHolder[] All =
    [
        new("/data.boom", SaveDataHandler.LoadData, () => SaveDataHandler.SaveData(new bool[99]),
            r => r is DataSystem { pgUnlocked.Length: 99 }),
        new("/misc.pew", SaveSecondList.LoadData, () => SaveSecondList.SaveData(new bool[99], true),
            r => r is DataSystemSecondList { pgUnlocked.Length: 99 }),
        new("/deidei.boom", SaveToday.LoadData, () => SaveToday.SaveData("2020-03-15", "07"),
            r => r is DailySystem { lastDay: not null, lastHour: not null }),
        new("/options.bang", OptionsSystem.LoadOptions, () => OptionsSystem.SaveOptions(0.5f, true, 1f),
            r => r is Option o && o.volume is >= 0f and <= 1f && o.musicVolume is >= 0f and <= 1f),
        new("/profile.watoosh", ProfileSystem.LoadProfile, () => ProfileSystem.SaveProfile("abc", "#48213"),
            r => r is ProfileData { profileName: not null, profileID: not null }),
    ];

    /// <summary>
    /// Makes a failed assertion name the save file.
    /// </summary>
    public override string ToString() => File;
}
