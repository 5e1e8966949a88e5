using Recoil.Game.Persistence;

namespace Recoil.Game.Online;

/// <summary>Unlock flags from outside a record are always read as exactly 99: missing ones clear, extra ones dropped.</summary>
public static class UnlockFlags
{
    public static bool[] Fit(bool[]? flags)
    {
        var result = new bool[DataSystem.HeroSlots];
        if (flags is not null) Array.Copy(flags, result, Math.Min(flags.Length, result.Length));
        return result;
    }

    /// <summary>
    /// Sets a hero's flag in its save file (the second list or the first); true when it was clear.
    /// No file yet starts from the first start's record: on the first list the first hero is always
    /// unlocked, as the selection screen has it, and the second keeps its tutorial flag.
    /// </summary>
    public static bool SetInFile(int slot, bool secondList)
    {
        bool wasClear;
        if (secondList)
        {
            var misc = Persistence.SaveSecondList.LoadData() ?? new Persistence.DataSystemSecondList();
            var flags = Fit(misc.pgUnlocked);
            wasClear = !flags[slot];
            flags[slot] = true;
            Persistence.SaveSecondList.SaveData(flags, misc.playedTutorial);
        }
        else
        {
            var data = Persistence.SaveDataHandler.LoadData();
            var flags = Fit(data?.pgUnlocked);
            if (data is null) flags[0] = true;
            wasClear = !flags[slot];
            flags[slot] = true;
            Persistence.SaveDataHandler.SaveData(flags);
        }
        return wasClear;
    }
}
