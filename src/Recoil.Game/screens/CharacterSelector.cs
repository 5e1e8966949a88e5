/*
 * Holds one hero's data for the selection strip and hands it to the run when chosen.
 * CharacterSelectionHandler sets id, unlocked and roomToGo from outside, and Update turns the lock
 * into a tint. SelectMe passes the choice on through the static SelectablesManager and a
 * CharacterLoader, then loads the room or, with none named, spawns objects in place.
 * CheckUnlockers runs beside this on a timer and reports the hero's achievement.
 */
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;

namespace Recoil.Game.Screens;

/// <summary>One hero on the selection strip: its name, texts, clips and starting weapon, and its lock.</summary>
public sealed class CharacterSelector : Behaviour
{
    public string charName = "";
    public string[] diffLanguageCharDescription = [];
    public bool unlocked;
    public int id;
    public Color startingColor = Color.White;
    /// <summary>
    /// The tint of a locked hero, despite the name; the strip's big figure uses it too.
    /// </summary>
    public Color unlockedColor = Color.Black;
    public AnimationClip? idle, run, jump, spawn, idleU, runU, jumpU;
    public Sprite? undeadHead;
    public Template? startingWeapon;
    /// <summary>
    /// True makes the strip read this hero's flag from the second unlock list.
    /// </summary>
    public bool SECOND_LIST_LOADER;
    public string roomToGo = "";
    public Template?[] createOnRealtime = [];
    public GameObject? spawnPoint;

    private SpriteRenderer? sprite;

    public SpriteRenderer? Sprite => sprite ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        // Read before Update first tints the sprite; later, a locked hero's dark tint would be
        // taken for its own colour.
        if (Sprite is { } sr) startingColor = sr.Color;
        SelectablesManager.characterSelected[0] = true;
        Invoke(nameof(CheckUnlockers), 0.25f);
    }

    protected override void Update()
    {
        if (Sprite is { } sr) sr.Color = unlocked ? startingColor : unlockedColor;
    }

    /// <summary>The description in a language; the first one when that language has none.</summary>
    public string Description(int language)
        => diffLanguageCharDescription.Length == 0 ? "" : diffLanguageCharDescription[language >= 0 && language < diffLanguageCharDescription.Length ? language : 0];

    public void SelectMe()
    {
        if (!unlocked) return;
        // Drops the earlier choice, including entry 0 set in Start, so only this hero's flag can
        // be on afterwards.
        Array.Clear(SelectablesManager.characterSelected);
        if (roomToGo.Length != 0) World.Spawn(GoToNextLevel.FaderPath, Transform.Position, System.Numerics.Quaternion.Identity);
        SelectablesManager.customizedStartingWeapon = startingWeapon;
        var clFound = World.FindWithTag(Tags.CL);
        // A loader already in the world is reused and its clips overwritten; one is spawned only
        // when none is found.
        var loader = clFound?.GetComponent<CharacterLoader>() ?? World.Spawn(HeroContent.LoaderPath, Transform.Position, System.Numerics.Quaternion.Identity)?.GetComponent<CharacterLoader>();
        if (loader is not null)
        {
            loader.idle = idle; loader.run = run; loader.jump = jump; loader.spawn = spawn;
            loader.idleU = idleU; loader.runU = runU; loader.jumpU = jumpU;
            loader.undeadHead = undeadHead;
        }
        if (id >= 0 && id < SelectablesManager.characterSelected.Length) SelectablesManager.characterSelected[id] = true;
        SelectablesManager.currentCharName = charName;
        if (roomToGo.Length != 0) World.LoadScene(roomToGo);
        else
        {
            var at = spawnPoint?.Transform.Position ?? Transform.Position;
            foreach (var t in createOnRealtime)
            {
                // An empty slot is skipped here, while the strip's own list stops at its first
                // empty slot.
                if (t is null) continue;
                var made = World.Spawn(t, at);
                if (made.GetComponent<GMBehaviour>() is { } gm) gm.bountyHunters = true;
            }
        }
        World.Log.Info(SelectablesManager.currentCharName);
    }

    public void CheckUnlockers()
    {
        if (unlocked && AchievementFor(id) is { } achievement) World.Services.Get<IGameServices>()?.IncrementAchievement(achievement, 10);
        // Reschedules itself, so an unlocked hero with id 1 reports 10 steps every 5 seconds; id 0
        // has no achievement.
        Invoke(nameof(CheckUnlockers), 5f);
    }

    public static string? AchievementFor(int id) => id switch
    {
        1 => GPGSIds.achievement_unbreakable,
        2 => GPGSIds.achievement_out_of_patience,
        3 => GPGSIds.achievement_agony,
        4 => GPGSIds.achievement_higher_aims,
        5 => GPGSIds.achievement_energy_not_so_renewable,
        6 => GPGSIds.achievement_omega_mode,
        7 => GPGSIds.achievement_clockwork_death,
        _ => null,
    };
}
