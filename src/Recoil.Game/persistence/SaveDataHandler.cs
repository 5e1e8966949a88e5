namespace Recoil.Game.Persistence;

/// <summary>Saves and loads "/data.boom": the unlock flags of the first list.</summary>
public static class SaveDataHandler
{
    private static readonly SaveSlot<DataSystem> Slot = new("/data.boom", nameof(DataSystem), logMissing: true,
        SaveFormat.Write, SaveFormat.ReadDataSystem, SaveFormat.Problem, SaveFormat.Copy);

    /// <summary>Stores the flags as they are; anything but 99 of them is refused with an error line, keeping the old file.</summary>
    public static void SaveData(bool[] newPgs) => Slot.Save(new DataSystem { pgUnlocked = newPgs });

    public static DataSystem? LoadData() => Slot.Load();

    /// <summary>What a fresh install starts from: 99 flags with only the first hero (STANDARD) unlocked.</summary>
    public static bool[] FreshInstallFlags()
    {
        var flags = new bool[DataSystem.HeroSlots];
        flags[0] = true;
        return flags;
    }

    /// <summary>The same load, telling a missing file from one that is there but could not be opened.</summary>
    public static DataSystem? LoadData(out SaveLoad state) => Slot.Load(out state);
}
