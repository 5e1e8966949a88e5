namespace Recoil.Game.Persistence;

/// <summary>Saves and loads "/misc.pew": the unlock flags of heroes 4 and up, and the tutorial flag.</summary>
public static class SaveSecondList
{
    private static readonly SaveSlot<DataSystemSecondList> Slot = new("/misc.pew", nameof(DataSystemSecondList), logMissing: true,
        SaveFormat.Write, SaveFormat.ReadSecondList, SaveFormat.Problem, SaveFormat.Copy);

    public static void SaveData(bool[] newPgs, bool playedTutorial)
        => Slot.Save(new DataSystemSecondList { pgUnlocked = newPgs, playedTutorial = playedTutorial });

    public static DataSystemSecondList? LoadData() => Slot.Load();

    /// <summary>The same load, telling a missing file from one that is there but could not be opened.</summary>
    public static DataSystemSecondList? LoadData(out SaveLoad state) => Slot.Load(out state);
}
