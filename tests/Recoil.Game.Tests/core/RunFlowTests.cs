/*
 * Steps a headless world through the course of a run: exits, the level-up room, secret levels,
 * loops, the clock, weapon tiers, and the pause and death screens. The constructor registers small
 * scenes with a level generator and two exits, and notes each scene that loads. Controller and
 * Hero add the run controller and the hero, which outlive scene loads, while exits belong to their
 * scene and are looked up again each time. Most tests step once after this set-up, load a level,
 * touch an exit, and look at the active scene after one more step.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Core;

public sealed class RunFlowTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run;
    private readonly LocalGameServices services;
    /// <summary>
    /// Scene names in the order they loaded. A reload of the same scene shows here but not in
    /// ActiveSceneName, and some tests clear the list to prove that nothing loads afterwards.
    /// </summary>
    private readonly List<string> loaded = new();

    /// <summary>
    /// The test framework creates the class anew for each test, so each one has its own world and
    /// an empty list.
    /// </summary>
    public RunFlowTests()
    {
        (run, services) = Fixtures.Runner();
        Scene("Level_1", "1-1");
        Scene("Level_2", "1-2");
        Scene("Secret_1", "1-?");
        Scene("powerUpRoom", "?-?", shop: true);
        Scene("Level_1_loop", "1-1");
        run.World.SceneLoaded += loaded.Add;
    }

    public void Dispose() => run.Dispose();

    private World World => run.World;

    /// <summary>
    /// The builder runs at each load, so each visit gets new exits. The plain exit keeps its
    /// defaults and leads to the next main level; the secret one names its target, and its
    /// prefixInt of 0 leaves the level count where it is.
    /// </summary>
    private void Scene(string name, string levelNumb, bool shop = false) => World.RegisterScene(name, w =>
    {
        var lg = Fixtures.Tagged(w, "Level generator", Tags.LG).AddComponent<LevelGenerator>();
        lg.levelNumb = levelNumb;
        lg.thisRoomIsShop = shop;
        w.CreateObject("Exit").AddComponent<GoToNextLevel>();
        var secret = w.CreateObject("Secret exit").AddComponent<GoToNextLevel>();
        secret.prefixLevel = "Secret_1";
        secret.prefixInt = 0;
    });

    /// <summary>
    /// The setup runs before the first step, so its values are in place when the controller begins
    /// to work. The table has two main levels, which makes index 1 the last.
    /// </summary>
    private GMBehaviour Controller(Action<GMBehaviour>? setup = null)
    {
        var go = Fixtures.Tagged(World, "GM", Tags.GM);
        var gm = go.AddComponent<GMBehaviour>();
        gm.levels = ["Level_1", "Level_2"];
        gm.secretLevels = ["Secret_1"];
        gm.powerUpRoom = "powerUpRoom";
        gm.originalRoom = "Level_1";
        setup?.Invoke(gm);
        return gm;
    }

    /// <summary>
    /// The hero must be marked to survive, or the first scene load would remove it. The static
    /// instance is set by hand, and the collider is what Touch presents to an exit.
    /// </summary>
    private PlayerTouch Hero()
    {
        var go = Fixtures.Tagged(World, "Hero", Tags.Player);
        go.SurvivesSceneLoad = true;
        go.AddComponent<TestCollider>();
        var hero = go.AddComponent<PlayerTouch>();
        PlayerTouch.instance = hero;
        return hero;
    }

    private GoToNextLevel Exit(string name) => World.Find(name)!.GetComponent<GoToNextLevel>()!;

    /// <summary>
    /// The step gives the scene change asked for by the exit a frame to take place, so tests can
    /// look at the new scene straight away.
    /// </summary>
    private void Touch(string exit, PlayerTouch hero)
    {
        Fixtures.TriggerEnter(Exit(exit), hero.GetComponent<TestCollider>()!);
        run.Step();
    }

    // What the level-up screen does when a card is confirmed.
    private void ConfirmCard(GMBehaviour gm, PlayerTouch hero)
    {
        // Counts down first: from 2 to 1 the same room is asked for again with a level step of 0,
        // and from 1 to 0 the next main level with a step of 1.
        hero.levelledInt -= 1;
        if (hero.levelledInt >= 1) gm.GoToNextRoom(gm.powerUpRoom, 0);
        else gm.GoToNextRoom(gm.levels[gm.currentLevel + 1], 1);
        run.Step();
    }

    [Fact]
    public void A_minute_of_the_run_clock_lasts_59_seconds()
    {
        var gm = Controller();
        // The display rounds, so 58.6 seconds already read 59. Another 0.42 brings 59.02, past the
        // 59 at which the minute turns over.
        run.StepSeconds(58.6f);
        Assert.Equal("00.00.59", gm.timer);
        run.StepSeconds(0.42f);
        Assert.Equal("00.01.00", gm.timer);
        Assert.Equal(1f, gm.minutes);
    }

    [Fact]
    public void An_hour_of_the_run_clock_lasts_59_minutes_and_a_stopped_clock_stays()
    {
        var gm = Controller();
        gm.minutes = 58f;
        gm.seconds = 58.99f;
        // 58.99 + 0.02 passes 59 seconds, which makes minute 59, and that in turn makes the hour:
        // both carries happen in one call.
        gm.AdvanceClock(0.02f);
        Assert.Equal("01.00.00", gm.timer);

        run.Step();
        gm.timerCanGo = false;
        string shown = gm.timer;
        run.StepSeconds(3f);
        Assert.Equal(shown, gm.timer);
    }

    /// <summary>
    /// The number before the dash minus one is the tier, but just for names that end in "-1": "4-1"
    /// gives 3, and "1-1" takes a tier of 3 back to 0. For "1-2", "2-?" and "?-?" before and after
    /// are equal.
    /// </summary>
    [Theory]
    [InlineData("1-1", 3f, 0f)]
    [InlineData("2-1", 0f, 1f)]
    [InlineData("3-1", 0f, 2f)]
    [InlineData("4-1", 0f, 3f)]
    [InlineData("5-1", 0f, 4f)]
    [InlineData("6-1", 0f, 5f)]
    [InlineData("1-2", 2f, 2f)]
    [InlineData("2-?", 1f, 1f)]
    [InlineData("?-?", 4f, 4f)]
    public void The_first_level_of_a_world_sets_the_weapon_tier_and_others_keep_it(string levelNumb, float before, float after)
    {
        var gm = Controller(g => g.weaponTier = before);
        Fixtures.Tagged(World, "LG", Tags.LG).AddComponent<LevelGenerator>().levelNumb = levelNumb;
        run.Step(2);
        Assert.Equal(after, gm.weaponTier);
    }

    [Fact]
    public void Without_a_level_generator_the_weapon_tier_is_kept()
    {
        var gm = Controller(g => g.weaponTier = 2f);
        run.Step(3);
        Assert.Equal(2f, gm.weaponTier);
    }

    [Fact]
    public void A_looped_run_forces_the_top_tier_and_asks_for_the_loop_achievement_every_frame()
    {
        var gm = Controller(g => g.loop = 1);
        Fixtures.Tagged(World, "LG", Tags.LG).AddComponent<LevelGenerator>().levelNumb = "1-1";
        run.Step(5);
        // By its name the level 1-1 would set tier 0, so the 5 shows that the loop takes
        // precedence. Five steps then make five requests.
        Assert.Equal(5f, gm.weaponTier);
        Assert.Equal(5, services.Requests(GPGSIds.achievement_the_agony_continues));
    }

    [Fact]
    public void Two_pending_level_ups_visit_the_level_up_room_twice_before_the_next_level()
    {
        var gm = Controller();
        var hero = Hero();
        run.Step();
        run.LoadScene("Level_1");
        run.Step();
        // The two fields do different work: levelUp sends the exit to the level-up room and is
        // cleared there, while levelledInt counts the cards still to be confirmed.
        hero.levelledInt = 2;
        hero.levelUp = true;

        Touch("Exit", hero);
        Assert.Equal("powerUpRoom", World.ActiveSceneName);
        Assert.False(hero.levelUp);
        Assert.False(gm.onLevelRope);

        ConfirmCard(gm, hero);
        Assert.Equal("powerUpRoom", World.ActiveSceneName);
        ConfirmCard(gm, hero);
        Assert.Equal("Level_2", World.ActiveSceneName);
        // The visits to the level-up room pass a level step of 0, so just the last move raises the
        // count from 0 to 1.
        Assert.Equal(1, gm.currentLevel);
        Assert.Equal(["Level_1", "powerUpRoom", "powerUpRoom", "Level_2"], loaded);
    }

    [Fact]
    public void A_secret_exit_with_a_pending_level_up_goes_through_the_level_up_room_to_the_secret_level()
    {
        var gm = Controller();
        var hero = Hero();
        run.Step();
        run.LoadScene("Level_1");
        run.Step();
        hero.levelledInt = 1;
        hero.levelUp = true;

        Touch("Secret exit", hero);
        Assert.Equal("powerUpRoom", World.ActiveSceneName);
        Assert.True(gm.goingToSecret);
        Assert.Equal("Secret_1", gm.nextRoom);

        // By its usual rule ConfirmCard asks for Level_2 with a step of 1. The controller goes to
        // the secret room it remembered instead and leaves currentLevel at 0.
        ConfirmCard(gm, hero);
        Assert.Equal("Secret_1", World.ActiveSceneName);
        Assert.Equal(0, gm.currentLevel);
    }

    [Fact]
    public void Exits_without_level_ups_go_straight_on_and_the_level_up_room_exit_does_nothing()
    {
        var gm = Controller();
        var hero = Hero();
        run.Step();
        run.LoadScene("Level_1");
        run.Step();

        Touch("Secret exit", hero);
        Assert.Equal("Secret_1", World.ActiveSceneName);
        Assert.Equal(0, gm.currentLevel);

        // The secret level did not move the count, so its plain exit leads to Level_2, the level
        // that follows the one the hero left.
        Touch("Exit", hero);
        Assert.Equal("Level_2", World.ActiveSceneName);
        Assert.Equal(1, gm.currentLevel);
        Assert.False(gm.goingToSecret);

        run.LoadScene("powerUpRoom");
        run.Step();
        loaded.Clear();
        Touch("Exit", hero);
        Assert.Empty(loaded);
    }

    [Fact]
    public void The_last_levels_exit_starts_the_next_loop_and_a_level_past_the_table_logs_and_stays()
    {
        // Index 1 is the last entry of the two-level table, so the next exit ends the loop.
        var gm = Controller(g => g.currentLevel = 1);
        var hero = Hero();
        run.Step();
        run.LoadScene("Level_2");
        run.Step();

        Touch("Exit", hero);

        Assert.Equal("Level_1_loop", World.ActiveSceneName);
        Assert.Equal((1, 0), (gm.loop, gm.currentLevel));
        Assert.Contains(GPGSIds.achievement_the_agony_continues, services.Unlocked);

        // The next level would be index 6 in a table of two. The controller must log this and
        // stay, not index past the end.
        gm.currentLevel = 5;
        loaded.Clear();
        Touch("Exit", hero);
        Assert.Empty(loaded);
        Assert.Single(run.Errors, e => e.Contains("No main level 6"));
    }

    [Fact]
    public void A_pending_level_up_at_the_end_of_the_game_goes_through_the_level_up_room_first()
    {
        var gm = Controller(g => g.currentLevel = 1);
        var hero = Hero();
        run.Step();
        run.LoadScene("Level_2");
        run.Step();
        hero.levelUp = true;

        gm.StartNextLoop();
        run.Step();

        Assert.Equal("powerUpRoom", World.ActiveSceneName);
        Assert.False(hero.levelUp);
        // The count waits at -1 because the card that follows moves on by one: levels[-1 + 1] is
        // the first level, and the step of 1 brings the count to 0.
        Assert.Equal((1, -1), (gm.loop, gm.currentLevel));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    public void Moving_on_without_a_kill_asks_for_the_pacifist_achievement(int kills, int requests)
    {
        var gm = Controller(g => g.killCount = kills);
        run.Step();
        gm.GoToNextRoom("Level_2", 1);
        Assert.Equal(requests, services.Requests(GPGSIds.achievement_pacifist));
    }

    /// <summary>
    /// An empty name, as when no hero was chosen, counts as a hero without the extra pool.
    /// </summary>
    [Theory]
    [InlineData(CharacterNames.Omega, 3)]
    [InlineData(CharacterNames.Standard, 2)]
    [InlineData("", 2)]
    public void Only_the_omega_hero_gets_the_additional_power_ups(string hero, int poolSize)
    {
        // The hero is named before the controller's first step, by which the pools have been
        // joined.
        SelectablesManager.currentCharName = hero;
        Template a = new("A", _ => { }), b = new("B", _ => { }), extra = new("Extra", _ => { });
        var gm = Controller(g =>
        {
            g.powerUpPull = [a, b];
            g.omegaAdditionalPull = [extra];
        });
        run.Step();
        Assert.Equal(poolSize, gm.powerUpPull.Length);
        // The additions go to the end, so the common entries keep their places for each hero.
        Assert.Equal([a, b], gm.powerUpPull.Take(2));
        if (poolSize == 3) Assert.Same(extra, gm.powerUpPull[2]);
    }

    [Fact]
    public void A_second_controller_arriving_with_a_scene_destroys_itself()
    {
        var first = Controller();
        run.Step();
        // The scene carries its own controller, so loading it puts a second one beside the
        // survivor. The older one must win, as it holds the state of the run.
        World.RegisterScene("WithCopy", w => Fixtures.Tagged(w, "GM copy", Tags.GM).AddComponent<GMBehaviour>());
        run.LoadScene("WithCopy");
        run.Step(2);

        Assert.Same(first, GMBehaviour.instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, World.CountWithTag(Tags.GM));
        Assert.True(first.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Escape_brings_the_pause_screen_once_and_not_while_paused()
    {
        var pause = new Template("Pause screen", go => go.Tag = "PS");
        Controller(g => g.pauseScreen = pause);
        run.Step();
        run.Tap(Key.Escape);
        run.Step(3);
        // Three more steps after the tap show that one press does not keep on spawning screens.
        Assert.Equal(1, World.CountWithTag("PS"));

        GameManager.paused = true;
        run.Tap(Key.Escape);
        Assert.Equal(1, World.CountWithTag("PS"));
    }

    [Fact]
    public void Missing_pause_and_death_screens_are_one_error_line_each()
    {
        // No screen templates are set, so the Escape and the death call each have nothing to show;
        // 1.1 seconds take the test past the one-second delay of the second.
        Controller();
        run.Step();
        run.Tap(Key.Escape);
        GameManager.CallDeathScreen(1f);
        run.StepSeconds(1.1f);
        Assert.Equal(2, run.Errors.Count());
    }

    [Fact]
    public void The_death_screen_comes_one_second_after_the_call()
    {
        var screen = new Template("Death screen", go =>
        {
            go.Tag = "DS";
            go.World.CreateChild(go, "Canvas").AddComponent<Recoil.Engine.UI.Canvas>();
        });
        var cameraObject = Fixtures.Tagged(World, "Main Camera", Recoil.Engine.Rendering.Camera.MainCameraTag);
        var camera = cameraObject.AddComponent<Recoil.Engine.Rendering.Camera>();
        Controller(g => g.deathScreen = screen);
        run.Step();
        GameManager.CallDeathScreen(1f);
        // Looks just before and just after the delay: nothing at 0.95 seconds, the screen at 1.05.
        run.StepSeconds(0.95f);
        Assert.Equal(0, World.CountWithTag("DS"));
        run.StepSeconds(0.1f);
        Assert.Equal(1, World.CountWithTag("DS"));
        // The template's canvas has no camera of its own; it must be given the main camera when
        // the screen is spawned.
        Assert.Same(camera, World.FindWithTag("DS")!.GetComponentInChildren<Recoil.Engine.UI.Canvas>()!.WorldCamera);
    }

    [Fact]
    public void The_path_finder_is_spawned_whenever_none_exists_except_for_bounty_hunters()
    {
        var pather = new Template("Pather", go => go.Tag = Tags.Pathfinder);
        var gm = Controller(g => g.pather = pather);
        run.Step(3);
        Assert.Equal(1, World.CountWithTag(Tags.Pathfinder));

        World.Destroy(World.FindWithTag(Tags.Pathfinder));
        // Set before the next step, or the controller would replace the path finder that was just
        // destroyed.
        gm.bountyHunters = true;
        run.Step(3);
        Assert.Equal(0, World.CountWithTag(Tags.Pathfinder));
    }

    [Fact]
    public void The_companion_fills_the_run_context_and_turns_the_volume_down()
    {
        var gm = Controller();
        gm.GameObject.AddComponent<GameManager>();
        var hero = Hero();
        run.Step();
        Assert.Same(gm, GameManager.gameLogic);
        Assert.Same(hero.GameObject, GameManager.player);
        Assert.Equal(0.05f, Recoil.Engine.Audio.AudioListener.Of(World).Volume);
    }

    [Fact]
    public void Leaving_through_the_main_screen_exit_removes_the_run_objects()
    {
        World.RegisterScene("MainScreen", _ => { });
        Controller();
        var hero = Hero();
        // Marked to survive like the hero, so the scene change alone would leave it in place; if
        // it is gone, the exit removed it.
        var cl = Fixtures.Tagged(World, "Loader", Tags.CL);
        cl.SurvivesSceneLoad = true;
        var exit = World.CreateObject("Way out").AddComponent<GoToMainScreen>();
        run.Step();
        Stats.maxHP = 9f;

        Fixtures.TriggerEnter(exit, hero.GetComponent<TestCollider>()!);
        run.Step();

        Assert.Equal("MainScreen", World.ActiveSceneName);
        Assert.Equal(0, World.CountWithTag(Tags.GM) + World.CountWithTag(Tags.Player) + World.CountWithTag(Tags.CL));
        // Leaving removes the objects of the run but does not touch the static stats.
        Assert.Equal(9f, Stats.maxHP);
    }

    [Fact]
    public void The_daily_scoreboard_button_does_nothing_during_a_daily_run()
    {
        World.RegisterScene("DailyScoreboards", _ => { });
        var button = World.CreateObject("Button").AddComponent<onclickGoToRoom>();
        button.roomName = "DailyScoreboards";
        run.Step();
        GameManager.daily = true;
        // The same button is tapped twice with just the daily flag changed, so the flag alone
        // explains why the first tap loads nothing.
        Fixtures.Tap(button);
        run.Step();
        Assert.Empty(loaded);

        GameManager.daily = false;
        Fixtures.Tap(button);
        run.Step();
        Assert.Equal(["DailyScoreboards"], loaded);
    }

    [Fact]
    public void In_the_bounty_hunter_mode_the_camera_keeps_the_hero_in_the_middle_sideways()
    {
        var camera = World.CreateObject("Camera").AddComponent<Recoil.Game.Presentation.CameraFollow>();
        var hero = Hero();
        hero.Transform.Position = new System.Numerics.Vector3(1.75f, 3f, 0f);
        var gm = Controller();
        run.Step();
        // The hero already stands at x = 1.75, yet the camera stays at 0 until the mode is
        // switched on.
        Assert.Equal(0f, camera.offset.X);

        gm.bountyHunters = true;
        run.Step();
        Assert.Equal(1.75f, camera.offset.X);
    }

    [Fact]
    public void An_exit_touched_with_no_run_controller_is_one_error_line()
    {
        // Controller is left out on purpose: the exit has to cope with a missing run controller by
        // logging once and loading nothing.
        var hero = Hero();
        var exit = World.CreateObject("Exit").AddComponent<GoToNextLevel>();
        run.Step();
        Fixtures.TriggerEnter(exit, hero.GetComponent<TestCollider>()!);
        run.Step();
        Assert.Single(run.Errors);
        Assert.Empty(loaded);
    }
}
