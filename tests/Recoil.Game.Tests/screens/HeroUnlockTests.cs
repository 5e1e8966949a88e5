using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Progression;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.ScreenTests;

/// <summary>Heroes unlock where their hints say, into the files the selection strip reads.</summary>
public sealed class HeroUnlockTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run;
    private readonly LocalGameServices services;

    public HeroUnlockTests()
    {
        (run, services) = Fixtures.Runner(seed: 7);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
    }

    public void Dispose()
    {
        run.Dispose();
        GC.SuppressFinalize(this);
    }

    private List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        run.World.FindObjectsOfType(list);
        return list;
    }

    private int Animations() => All<UnlockerAnimaiton>().Count;

    private static bool[] Flags(params int[] set)
    {
        var flags = new bool[DataSystem.HeroSlots];
        foreach (int i in set) flags[i] = true;
        return flags;
    }

    [Theory]
    // hero, its place, its file, the achievement it grants
    [InlineData(CharacterNames.HardSkin, 1, false, null)]
    [InlineData(CharacterNames.Wrath, 2, false, null)]
    [InlineData(CharacterNames.Bullseye, 4, true, GPGSIds.achievement_higher_aims)]
    [InlineData(CharacterNames.Energized, 5, true, null)]
    [InlineData(CharacterNames.Omega, 6, true, GPGSIds.achievement_omega_mode)]
    [InlineData(CharacterNames.Undead, 7, true, null)]
    [InlineData(CharacterNames.Veteran, 8, true, GPGSIds.achievement_rd)]
    public void On_a_fresh_install_an_unlocker_sets_its_heros_flag_keeps_standard_shows_itself_and_grants_its_achievement(string hero, int slot, bool secondList, string? achievement)
    {
        run.World.Spawn(HeroUnlocks.Unlocker(hero));
        run.Step(2);

        if (secondList)
        {
            var misc = SaveSecondList.LoadData()!;
            Assert.Equal(Flags(slot), misc.pgUnlocked);
            Assert.False(misc.playedTutorial); // the question still comes on the next start
            Assert.Null(SaveDataHandler.LoadData());
        }
        else
        {
            Assert.Equal(Flags(0, slot), SaveDataHandler.LoadData()!.pgUnlocked);
        }
        Assert.Equal(1, Animations());
        Assert.Equal(achievement is null ? [] : [achievement], services.Unlocked);
        Assert.Empty(All<CharaUnlocker>());

        // On the strip the hero is now unlocked.
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step();
        var cs = run.World.FindWithTag(CharacterSelectionHandler.ScreenTag)!.GetComponent<CharacterSelectionHandler>()!;
        Assert.True(cs.characters[slot]!.GetComponent<CharacterSelector>()!.unlocked);
        Assert.True(cs.characters[0]!.GetComponent<CharacterSelector>()!.unlocked);
    }

    [Fact]
    public void Unlocking_a_hero_already_unlocked_keeps_the_other_flags_and_the_tutorial_flag_and_shows_nothing()
    {
        SaveSecondList.SaveData(Flags(0, 5, 8), true);
        run.World.Spawn(HeroUnlocks.Unlocker(CharacterNames.Veteran));
        run.Step(2);
        var misc = SaveSecondList.LoadData()!;
        Assert.Equal(Flags(0, 5, 8), misc.pgUnlocked);
        Assert.True(misc.playedTutorial);
        Assert.Equal(0, Animations());
        Assert.Equal([GPGSIds.achievement_rd], services.Unlocked);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(DataSystem.HeroSlots)]
    public void An_unlocker_for_a_place_off_the_list_is_one_error_line_and_writes_nothing(int slot)
    {
        var u = run.World.CreateObject("Unlocker").AddComponent<CharaUnlocker>();
        u.unlock = "omega";
        u.slot = slot;
        run.Step(2);
        Assert.Single(run.Errors);
        Assert.Null(SaveSecondList.LoadData());
        Assert.Empty(services.Unlocked); // the comparison is exact
        Assert.True(u.IsDestroyed);
    }

    [Theory]
    [InlineData("1-1", null, null)]
    [InlineData("1-2", CharacterNames.HardSkin, null)]
    [InlineData("2-2", CharacterNames.Wrath, null)]
    [InlineData("3-2", CharacterNames.Energized, null)]
    [InlineData("4-2", CharacterNames.Undead, null)]
    [InlineData("4-?", CharacterNames.Veteran, CharacterNames.Bullseye)]
    [InlineData("1-?", null, CharacterNames.Bullseye)]
    [InlineData("?-?", null, null)]
    public void Leaving_and_reaching_levels_unlock_the_heroes_of_the_selection_hints(string level, string? cleared, string? reached)
    {
        Assert.Equal(cleared, HeroUnlocks.HeroForCleared(level));
        Assert.Equal(reached, HeroUnlocks.HeroForReached(level));
        foreach (var hero in new[] { cleared, reached })
            if (hero is not null && CharacterSelectionHandler.UnlockHints[hero] is var hint && hint.StartsWith("Clear", StringComparison.Ordinal))
                Assert.Equal($"Clear {level}", hint.TrimEnd('.'));
    }

    private Collider HeroBody() => run.World.FindWithTag(Tags.Player)!.GetComponent<Collider>()!;

    private GoToNextLevel MainExit() => All<GoToNextLevel>().Single(e => e.prefixLevel.Length == 0);

    private void LeaveByTheMainExit()
    {
        run.StepSeconds(4f);
        Fixtures.TriggerEnter(MainExit(), HeroBody());
        run.Step(2);
    }

    [Fact]
    public void Leaving_level_one_one_unlocks_nothing_and_leaving_level_one_two_unlocks_hard_skin_shown_in_the_next_scene()
    {
        run.LoadScene(LevelScenes.Level1);
        LeaveByTheMainExit();
        Assert.Equal(LevelScenes.Level2, run.World.ActiveSceneName);
        Assert.Null(SaveDataHandler.LoadData());
        Assert.Null(SaveSecondList.LoadData());
        Assert.Equal(0, Animations());

        LeaveByTheMainExit();
        // 1-2 is no longer the last level: world 2 follows.
        Assert.Equal(LevelScenes.Level3, run.World.ActiveSceneName);
        Assert.Equal(Flags(0, 1), SaveDataHandler.LoadData()!.pgUnlocked);
        Assert.Equal(1, Animations());
    }

    [Fact]
    public void Leaving_three_two_by_its_way_out_unlocks_energized_and_goes_on_past_limbo()
    {
        run.LoadScene(LevelScenes.Level6);
        run.Step();
        // Where a run stands on arriving in 3-2.
        int at = Array.IndexOf(LevelScenes.MainLevels, LevelScenes.Level6);
        GMBehaviour.instance!.currentLevel = at;
        LeaveByTheMainExit();
        Assert.Equal(LevelScenes.MainLevels[at + 1], run.World.ActiveSceneName);
        Assert.Equal(Flags(5), SaveSecondList.LoadData()!.pgUnlocked);
        Assert.Equal(1, Animations());
    }

    [Fact]
    public void Reaching_the_secret_level_unlocks_bullseye()
    {
        run.LoadScene(LevelScenes.Secret1);
        run.Step(2);
        Assert.Equal(Flags(4), SaveSecondList.LoadData()!.pgUnlocked);
        Assert.Equal(1, Animations());
        Assert.Contains(GPGSIds.achievement_higher_aims, services.Unlocked);
    }

    [Fact]
    public void A_capsule_left_whole_until_the_third_level_turns_omega_and_breaking_it_unlocks_omega()
    {
        run.LoadScene(LevelScenes.Level1);
        run.StepSeconds(1f);
        var gm = run.World.FindWithTag(Tags.GM)!.GetComponent<GMBehaviour>()!;
        gm.currentLevel = 2;
        gm.destroyedCanister = 0;
        run.World.Spawn(WorldObjectContent.ExpCapsule, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        run.Step(2);
        var omega = Assert.Single(All<OnDeathExp>(), d => d.GameObject.Name.StartsWith("OmegaCapsule", StringComparison.Ordinal));

        // What a shot does to a capsule.
        omega.Die();
        run.World.Destroy(omega.GameObject);
        run.Step(2);
        Assert.Equal(Flags(6), SaveSecondList.LoadData()!.pgUnlocked);
        Assert.Contains(GPGSIds.achievement_omega_mode, services.Unlocked);
        Assert.Equal(1, Animations());
    }
}
