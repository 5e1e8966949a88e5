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
        if (UnlockFlags.SetInFile(slot, fromSecondList) && animationPG is not null) World.Spawn(animationPG);
        World.Destroy(GameObject);
    }
}
