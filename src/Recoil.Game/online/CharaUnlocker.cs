using Recoil.Engine.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// Unlocks a hero on its first frame: grants the hero's achievement, sets the hero's flag in its
/// save file (playing <see cref="animationPG"/> when the flag is new) and goes.
/// </summary>
public sealed class CharaUnlocker : Behaviour
{
    public string unlock = "";
    public int slot;
    public bool fromSecondList = true;
    public Template? animationPG;

    protected override void Start()
    {
        var services = World.Services.Get<IGameServices>();
        if (unlock == "Omega") services?.IncrementAchievement(GPGSIds.achievement_omega_mode, 10);
        if (unlock == "Bullseye") services?.IncrementAchievement(GPGSIds.achievement_higher_aims, 10);
        if (unlock == "Veteran") services?.IncrementAchievement(GPGSIds.achievement_rd, 10);

        // A world without save files (a bare test scene) has nowhere to keep the flag.
        if (!SaveFiles.IsConfigured)
        {
            World.Destroy(GameObject);
            return;
        }
        if ((uint)slot >= DataSystem.HeroSlots)
        {
            World.Log.Error($"CharaUnlocker \"{unlock}\": slot {slot} is not a hero's place (0 to {DataSystem.HeroSlots - 1}).");
            World.Destroy(GameObject);
            return;
        }
        if (fromSecondList)
        {
            // No file yet: start from the first start's record (nothing unlocked, tutorial not asked),
            // never from an empty one that would lose what the selection screen sets by default.
            var misc = SaveSecondList.LoadData() ?? new DataSystemSecondList();
            var flags = UnlockFlags.Fit(misc.pgUnlocked);
            Set(flags);
            SaveSecondList.SaveData(flags, misc.playedTutorial);
        }
        else
        {
            var data = SaveDataHandler.LoadData();
            var flags = UnlockFlags.Fit(data?.pgUnlocked);
            // The selection screen's default: the first hero is always unlocked.
            if (data is null) flags[0] = true;
            Set(flags);
            SaveDataHandler.SaveData(flags);
        }
        World.Destroy(GameObject);
    }

    /// <summary>Sets the slot's flag; true (and the animation) when it was clear.</summary>
    private bool Set(bool[] flags)
    {
        if (flags[slot]) return false;
        flags[slot] = true;
        if (animationPG is not null) World.Spawn(animationPG);
        return true;
    }
}
