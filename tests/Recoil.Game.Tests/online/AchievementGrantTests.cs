/*
 * Plays the real scenes headless and checks which achievements the local services are asked for,
 * and when. Each test builds its world through Runner, brings the game to the moment of a grant by
 * keys, spawned objects, saved flags or a direct trigger call, and then reads the services.
 * Unlocked tells whether an id was granted, while Requests counts the asks, so repeated grants can
 * be measured too. Several tests also check just before the moment that nothing has been granted
 * yet.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.Online;

/// <summary>Grants of the achievement table at their moments, in the real scenes by the keyboard or through the real trigger.</summary>
public sealed class AchievementGrantTests : GameTest
{
    private static (HeadlessRunner Run, LocalGameServices Services) Runner()
    {
        // Assets, content and save files are set up before any scene is loaded. The save handlers
        // are called statically further down, so they need this run's data folder by then.
        var (run, services) = Fixtures.Runner(3);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        SaveFiles.Configure(run.Data, run.World.Log);
        return (run, services);
    }

    /// <summary>
    /// Looks the hero up afresh on each call and throws when the world has no player, so it can
    /// only be used once a level scene is loaded.
    /// </summary>
    private static PlayerTouch Hero(HeadlessRunner run) => run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;

    [Fact]
    public void Touching_the_end_goal_stops_the_hero_and_the_congratulation_screen_says_farewell_then_space_leaves_for_the_main_screen()
    {
        var (run, services) = Runner();
        using var _ = run;
        run.LoadScene(LevelScenes.Level1);
        run.StepUntil(() => Hero(run) is { isSpawning: false, grounded: true }, 600, "the hero's landing");
        var hero = Hero(run);
        // Placed 1.2 units to the right of the hero, so that holding D is enough to walk into it.
        run.World.Spawn(ScreenContent.EndGoalPath, hero.Transform.Position + new Vector3(1.2f, 0.3f, 0f), Quaternion.Identity);
        Assert.DoesNotContain(GPGSIds.achievement_farewell, services.Unlocked);

        // Solid only after its few seconds: before, the hero would pass through.
        run.StepSeconds(7.5f);
        // Waiting beside the goal must not be enough: the screen may come only from the contact
        // made by the walk that follows.
        Assert.Null(run.World.Find("CongratsScreen"));
        run.World.Input.SetKey(Key.D, true);
        run.StepUntil(() => run.World.Find("CongratsScreen") is not null, 60 * 3, "the congratulation screen");
        run.World.Input.SetKey(Key.D, false);
        run.Step();
        // The hero object still exists here but its component is switched off; it is gone only
        // after the main screen has loaded, as the last assertion shows.
        Assert.False(hero.Enabled);
        Assert.Contains(GPGSIds.achievement_farewell, services.Unlocked);

        run.StepSeconds(2f);
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Assert.Null(run.World.FindWithTag(Tags.Player));
    }

    public static TheoryData<string, string> LevelsWithTheirAchievement()
    {
        var data = new TheoryData<string, string>();
        // Rows come from the game's own level list. A number without an achievement gives null,
        // fails the pattern and adds no row; Level1Loop is left out by its scene, whatever its
        // number gives.
        foreach (var level in LevelScenes.Levels)
            if (LevelGenerator.AchievementFor(level.Number) is { } id && level.Scene != LevelScenes.Level1Loop) data.Add(level.Scene, id);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithTheirAchievement))]
    public void Entering_a_level_grants_the_achievement_its_number_names(string scene, string achievement)
    {
        var (run, services) = Runner();
        using var _ = run;
        // Checked before the load, so the grant found afterwards can only come from entering the
        // level.
        Assert.DoesNotContain(achievement, services.Unlocked);
        run.LoadScene(scene);
        run.Step(2);
        Assert.Contains(achievement, services.Unlocked);
        // No other level's (a secret level also unlocks BULLSEYE, with its own achievement).
        var levelIds = LevelScenes.Levels.Select(l => LevelGenerator.AchievementFor(l.Number)).ToHashSet();
        // Filters the unlocked ids down to those that belong to levels and expects just one, so a
        // second level's id fails here while unrelated grants are ignored.
        Assert.Equal([achievement], services.Unlocked.Where(levelIds.Contains));
    }

    [Fact]
    public void Every_level_number_the_table_names_has_its_level_and_no_level_grants_anothers()
    {
        string[] named = ["1-1", "1-?", "2-1", "2-?", "3-1", "3-?", "4-1", "4-?"];
        Assert.All(named, n => Assert.NotNull(LevelGenerator.AchievementFor(n)));
        // Eight numbers must give eight different ids; if two shared one, the distinct count would
        // be 7 and the test would fail.
        Assert.Equal(named.Length, named.Select(LevelGenerator.AchievementFor).Distinct().Count());
        // Worlds still to be built get theirs by number alone: every number the table names is a level of the run.
        Assert.All(named, n => Assert.Contains(LevelScenes.Levels, l => l.Number == n));
    }

    [Fact]
    public void The_first_death_grants_agony_on_the_death_screen_and_the_hero_selection_grants_it_again_for_the_cursed_hero()
    {
        var (run, services) = Runner();
        using var _ = run;
        run.LoadScene(SetPieceContent.LavaScene);
        run.StepUntil(() => Hero(run) is { isSpawning: false }, 600, "the hero's landing");
        Assert.Equal(0, services.Requests(GPGSIds.achievement_agony));
        run.World.Input.SetKey(Key.D, true);
        run.StepUntil(() => Hero(run).dead, 60 * 15, "the hero's death in the lava");
        run.World.Input.SetKey(Key.D, false);
        // Still zero at the death itself: the grant belongs to the death screen, which appears
        // some frames later and asks on its own step.
        Assert.Equal(0, services.Requests(GPGSIds.achievement_agony));
        run.StepUntil(() => run.World.FindWithTag(Tags.DS) is not null, 120, "the death screen");
        run.Step();
        Assert.Equal(1, services.Requests(GPGSIds.achievement_agony));

        // The first death unlocked CURSED: its place on the strip asks for agony too, every 5 s.
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.StepSeconds(0.5f);
        // One ask from the death screen and one on entering this room make 2. The next 5 s add a
        // single ask, giving 3; a shorter interval would give more.
        Assert.Equal(2, services.Requests(GPGSIds.achievement_agony));
        run.StepSeconds(5f);
        Assert.Equal(3, services.Requests(GPGSIds.achievement_agony));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_selection_grants_the_achievement_of_every_unlocked_hero(bool allUnlocked)
    {
        var (run, services) = Runner();
        using var _ = run;
        var flags = new bool[DataSystem.HeroSlots];
        if (allUnlocked) Array.Fill(flags, true);
        // The first slot is set in both cases, so the false case is a save with the first hero
        // alone. That is why the loop below starts at id 1.
        flags[0] = true;
        // Both saves get the same flags and are written before the room is loaded, so the scene
        // finds them when it starts.
        SaveDataHandler.SaveData(flags);
        SaveSecondList.SaveData(flags, true);
        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.StepSeconds(0.5f);
        for (int id = 1; id < CharacterRoster.Heroes.Count; id++)
            if (CharacterSelector.AchievementFor(id) is { } achievement)
                Assert.Equal(allUnlocked, services.Unlocked.Contains(achievement));
        // The loop skips heroes without an achievement and would miss a grant that belongs to no
        // hero; the total catches both, with 7 for a full roster and 0 for the first hero alone.
        Assert.Equal(allUnlocked ? 7 : 0, services.Unlocked.Count);
    }

    [Fact]
    public void Experience_picked_up_to_level_ten_grants_perfect_creature_from_that_frame_on()
    {
        var (run, services) = Runner();
        using var _ = run;
        run.LoadScene(LevelScenes.Level1);
        run.StepUntil(() => Hero(run) is { isSpawning: false, grounded: true }, 600, "the hero's landing");
        var hero = Hero(run);
        // Drops an orb on the hero every tenth frame, at most 600 in all. The frame limit makes a
        // hero who stops gaining levels fail the level check below instead of looping for ever.
        for (int frame = 0; frame < 6000 && hero.level < PlayerTouch.MaxLevel; frame++)
        {
            if (frame % 10 == 0) run.World.Spawn("Prefabs/World/ExpOrbBig", hero.Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            if (hero.level < PlayerTouch.MaxLevel) Assert.Equal(0, services.Requests(GPGSIds.achievement_perfect_creature));
            run.Step();
        }
        Assert.Equal(PlayerTouch.MaxLevel, hero.level);
        run.Step(10);
        // The request is repeated each frame at the top level: 10 steps here, plus the frame that
        // reached the level, with one to spare for the order of updates.
        Assert.InRange(services.Requests(GPGSIds.achievement_perfect_creature), 10, 12);
    }

    [Fact]
    public void Leaving_a_level_by_its_exit_without_a_kill_grants_pacifist()
    {
        var (run, services) = Runner();
        using var _ = run;
        var exits = new List<GoToNextLevel>();
        // Leaves by the exit whose prefixLevel is empty; Single throws if the level has none or
        // more than one. The trigger is called directly with the hero's collider, so no walk, and
        // no fight on the way, is needed.
        void Leave()
        {
            run.StepSeconds(4f);
            run.World.FindObjectsOfType(exits);
            Fixtures.TriggerEnter(exits.Single(e => e.prefixLevel.Length == 0), run.World.FindWithTag(Tags.Player)!.GetComponent<Recoil.Engine.Physics.Collider>()!);
            run.Step(2);
        }
        run.LoadScene(LevelScenes.Level1);
        Leave();
        Assert.Equal(LevelScenes.Level2, run.World.ActiveSceneName);
        // No attack key was pressed in the level, so the exit sees a run without a kill and asks
        // exactly once.
        Assert.Equal(1, services.Requests(GPGSIds.achievement_pacifist));
    }
}
