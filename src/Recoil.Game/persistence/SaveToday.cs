namespace Recoil.Game.Persistence;

/// <summary>Saves and loads "/deidei.boom": the date and hour of the last daily start.</summary>
public static class SaveToday
{
    private static readonly SaveSlot<DailySystem> Slot = new("/deidei.boom", nameof(DailySystem), logMissing: true,
        SaveFormat.Write, SaveFormat.ReadDaily, SaveFormat.Problem, SaveFormat.Copy);

    public static void SaveData(string today, string hour) => Slot.Save(new DailySystem { lastDay = today, lastHour = hour });

    public static DailySystem? LoadData() => Slot.Load();

    /// <summary>The same load, telling a missing file from one that is there but could not be opened.</summary>
    public static DailySystem? LoadData(out SaveLoad state) => Slot.Load(out state);
}
