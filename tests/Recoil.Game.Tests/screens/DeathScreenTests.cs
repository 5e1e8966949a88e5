/*
 * Kills a hero in headless play and checks what follows: the delay, the posted score, the kill-cam
 * picture, the cards, the clock and the ways out. A typical test builds a world with Runner, gets
 * its death from DieInTheArena or from BotDiesOnLevelOne, then calls ScreenAfterEntrance before it
 * reads labels or presses keys. That order matters, as the screen comes about a second after the
 * death and then plays an entrance. Part of the run's state is static (GameManager.daily, Stats,
 * GMBehaviour.instance), so tests keep their own references to the old objects when they compare
 * them with those of the next run.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.ScreenTests;

public sealed class DeathScreenTests : GameTest
{
    /// <summary>
    /// Real assets are registered because the tests look at sprites and rendered pixels. The caller
    /// owns the returned runner and has to dispose it; the services come along so that posted
    /// scores can be read back.
    /// </summary>
    private static (HeadlessRunner Run, LocalGameServices Services) Runner(int seed = 3)
    {
        var (run, services) = Fixtures.Runner(seed);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        return (run, services);
    }

    /// <summary>
    /// Plays the wave arena on the keyboard, badly: hold a direction, hop whenever standing, never
    /// fire. The enemies on the ledges do the rest. A minute on one side, then the other, and so on
    /// for up to six minutes: an enemy that hurts steps back and rests, so some seeds take a while.
    /// </summary>
    internal static PlayerTouch DieInTheArena(HeadlessRunner run, bool load = true)
    {
        // Pass load as false when the arena is already loaded and its state was prepared, since
        // loading here would come after that preparation.
        if (load) run.LoadScene(EnemyScenes.WaveArena);
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        var input = run.World.Input;
        // 60 frames a second for 360 seconds gives 21,600 steps at most; the loop ends early on
        // the frame that finds the hero dead.
        for (int i = 0; i < 60 * 360 && !hero.dead; i++)
        {
            // Integer division counts whole minutes: frames 0 to 3599 give 0 and hold A, frames
            // 3600 to 7199 give 1 and hold D, then A again.
            bool left = i / (60 * 60) % 2 == 0;
            input.SetKey(left ? Key.A : Key.D, true);
            input.SetKey(left ? Key.D : Key.A, false);
            // Space goes down only on a frame divisible by 20 and is let go on the next one, so
            // each hop is a new press and not one long hold.
            input.SetKey(Key.Space, hero.grounded && !hero.jumping && i % 20 == 0);
            run.Step();
        }
        // The same keys steer the death screen, where D moves the selection and Space confirms it,
        // so none may stay held when it appears.
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.Space, false);
        // Without this check a surviving hero would show up later as a missing death screen, which
        // is harder to trace than the health given here.
        Assert.True(hero.dead, $"the hero survived six minutes in the arena with {hero.hp} health");
        return hero;
    }

    /// <summary>
    /// Waits in two stages, first for the tagged object to exist and then for its own
    /// animationEnded flag, because the component can't be asked before it is there. Call it only
    /// once the hero is dead.
    /// </summary>
    private static DeathScreenHandler ScreenAfterEntrance(HeadlessRunner run)
    {
        // The screen is due about 60 frames after the death, so 70 leaves a margin of ten; a
        // caller that has already stepped part of that second just waits less.
        run.StepUntil(() => run.World.FindWithTag(Tags.DS) is not null, maxFrames: 70, what: "the death screen");
        var screen = run.World.FindWithTag(Tags.DS)!.GetComponent<DeathScreenHandler>()!;
        run.StepUntil(() => screen.animationEnded, maxFrames: 60, what: "the death screen's entrance");
        return screen;
    }

    /// <summary>
    /// The delay is bracketed from both sides: nothing may be there after 0.9 seconds, and
    /// ScreenAfterEntrance then allows 70 more frames.
    /// </summary>
    [Fact]
    public void A_hero_killed_in_play_gets_the_death_screen_a_second_later_with_its_score_posted_and_a_kill_cam_picture_of_the_level()
    {
        var (run, services) = Runner();
        using var _ = run;
        var hero = DieInTheArena(run);
        var gm = GMBehaviour.instance!;
        Assert.True(gm.playerDead);

        // Not before the second is up.
        run.Step(HeadlessRunner.FramesFor(0.9f));
        Assert.Null(run.World.FindWithTag(Tags.DS));
        var screen = ScreenAfterEntrance(run);

        long expected = DeathScreenHandler.Score(gm.killCount, hero.level, gm.currentLevel);
        // The formula is written out here so that a change inside Score is noticed. With no kills,
        // hero level 1 and current level 1 it gives 3 * (0 + 10 + 2) + 2 = 38.
        Assert.Equal(3L * (gm.killCount + 10L * hero.level + 2L * gm.currentLevel) + 2L, expected);
        Assert.Equal(expected, screen.score);
        Assert.Contains((GPGSIds.leaderboard_highscores_2, expected), services.Scores);
        // GameManager.daily was not set for this run, so only the ordinary board may receive a
        // score.
        Assert.DoesNotContain(services.Scores, s => s.Board == GPGSIds.leaderboard_daily);
        Assert.False(gm.timerCanGo);
        Assert.True(gm.dead);

        var scoreLabel = run.World.Find("SCOREValue")!.GetComponent<Recoil.Engine.UI.TextLabel>()!;
        // The invariant culture keeps the expected text the same on machines with other number
        // formats.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), scoreLabel.Text);
        Assert.Equal("1", run.World.Find("LEVELValue")!.GetComponent<Recoil.Engine.UI.TextLabel>()!.Text);
        Assert.Equal("NO CARDS TAKEN", run.World.Find("TakenCards")!.GetComponent<Recoil.Engine.UI.TextLabel>()!.Text);

        // The picture: the whole view, and it shows the level (many colours), not a blank.
        var picture = gm.deathCam;
        Assert.NotNull(picture);
        Assert.Equal((Screen.Width, Screen.Height), (picture!.Rect.Width, picture.Rect.Height));
        // A set keeps one entry for each distinct pixel value, so a picture of a single flat
        // colour would count 1 and miss the threshold of 8.
        var colours = new HashSet<uint>(picture.Texture.Pixels);
        Assert.True(colours.Count >= 8, $"the kill-cam picture has {colours.Count} colours");
        var shown = run.World.Find("KillCamPicture")!.GetComponent<Recoil.Engine.UI.Image>()!;
        Assert.Same(picture, shown.Sprite);
        // The first death reads the progress file a fresh install does not have yet.
        Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
    }

    /// <summary>
    /// Compares pixels taken with the buttons on and off. The kill-cam picture has to stay the
    /// same, while the main camera's view has to change, which proves that the buttons were visible
    /// in the first place.
    /// </summary>
    [Fact]
    public void The_kill_cam_picture_shows_the_level_without_the_on_screen_buttons_riding_on_the_camera()
    {
        var (run, _) = Runner();
        using var _r = run;
        run.LoadScene(EnemyScenes.WaveArena);
        run.StepSeconds(4f);
        var buttons = Controls.Layout.Select(b => run.World.Find("Button " + b.Name)!).ToArray();
        Assert.All(buttons, b => Assert.True(b.ActiveInHierarchy));
        var hero = run.World.FindWithTag(Tags.Player)!.Transform.Position;

        // Spawning the kill cam fills deathCam before Spawn returns, as no step runs before it is
        // read. The pixels are copied so that the two pictures can be compared later.
        uint[] Picture()
        {
            run.World.Spawn(ScreenContent.KillCam, hero, System.Numerics.Quaternion.Identity);
            return GMBehaviour.instance!.deathCam!.Texture.Pixels.ToArray();
        }
        uint[] Screen()
        {
            var main = Camera.MainOf(run.World)!;
            // The local function Screen hides the type of that name inside this method, hence the
            // full name for the size.
            main.TargetTexture = new RenderTexture(Recoil.Engine.Rendering.Screen.Width, Recoil.Engine.Rendering.Screen.Height);
            main.Render();
            var pixels = main.TargetTexture.Texture.Pixels.ToArray();
            // Detaching the texture leaves the camera as it was found, so that the next capture
            // starts from the same state.
            main.TargetTexture = null;
            return pixels;
        }

        // Both captures are taken with no step between them or before the later ones, so nothing
        // in the level moves and the buttons are the only difference.
        var (picture, screen) = (Picture(), Screen());
        foreach (var b in buttons) b.SetActive(false);
        // The buttons do show on the screen, so a picture that had them would differ.
        Assert.NotEqual(screen, Screen());
        Assert.Equal(picture, Picture());
    }

    /// <summary>
    /// Checks a restart from two sides: the old hero and GMBehaviour must be destroyed, and the new
    /// ones must start from base values.
    /// </summary>
    [Fact]
    public void Restart_from_the_death_screen_starts_a_fresh_run_on_level_one_one()
    {
        var (run, _) = Runner();
        using var __ = run;
        var hero = DieInTheArena(run);
        var oldGm = GMBehaviour.instance!;
        // Something the run changed, that a fresh run must not keep.
        Stats.maxHP = 7f;
        Stats.damageBoost = 3f;
        var screen = ScreenAfterEntrance(run);
        // Entry 0 is the restart and is selected from the beginning, so Space alone is enough
        // below.
        Assert.Equal(0, screen.currentSelection);

        run.Tap(Key.Space);
        run.Step(2);

        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        // This works only because both references were taken before the restart; a lookup by tag
        // or instance now finds the new objects.
        Assert.True(hero.IsDestroyed && oldGm.IsDestroyed);
        var fresh = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        Assert.NotSame(hero, fresh);
        // Compares with the r-prefixed fields, the values a fresh run starts from, so the 7 and 3
        // set above must be gone while a change of balance doesn't break this line.
        Assert.Equal((Stats.rmaxHP, Stats.rdamageBoost), (Stats.maxHP, Stats.damageBoost));
        Assert.False(fresh.dead);
        Assert.Equal(4f, fresh.hp);
        Assert.Equal(fresh.hpmax, fresh.hp);
        var gm = GMBehaviour.instance!;
        Assert.NotSame(oldGm, gm);
        Assert.Equal((0, false, false, true), (gm.killCount, gm.playerDead, gm.dead, gm.timerCanGo));
        Assert.Equal("1-1", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
        Assert.Null(run.World.FindWithTag(Tags.DS));
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    /// <summary>
    /// Entry 1 has two targets, decided by the daily flag, and its label changes with it: HEROES
    /// leads to hero selection and DAILY BOARD to the scoreboards.
    /// </summary>
    [Theory]
    [InlineData(false, MenuScenes.CharacterSelectionRoom)]
    [InlineData(true, DeathScreenHandler.DailyScoreboards)]
    public void Leaving_goes_to_hero_selection_or_after_a_daily_run_to_the_daily_board(bool daily, string scene)
    {
        var (run, services) = Runner();
        using var _ = run;
        // Has to be set before the death, since the label and the target of the entry depend on
        // it. Leaving clears it again, which is checked at the end.
        GameManager.daily = daily;
        SelectablesManager.currentCharName = CharacterNames.Wrath;
        // Spawned by hand because the arena is entered without passing hero selection; the test
        // needs a loader to see that leaving destroys it.
        var loader = run.World.Spawn(HeroContent.Loader);
        DieInTheArena(run);
        var screen = ScreenAfterEntrance(run);
        // Read before the key presses, while the death screen's scene is still the active one.
        long score = screen.score;
        Assert.Equal(daily ? "DAILY BOARD" : "HEROES", run.World.Find("Entry1")!.GetComponent<Recoil.Engine.UI.TextLabel>()!.Text);

        run.Tap(Key.D);
        Assert.Equal(1, screen.currentSelection);
        run.Tap(Key.Space);
        run.Step();

        Assert.Equal(scene, run.World.ActiveSceneName);
        Assert.True(loader.IsDestroyed);
        Assert.Null(run.World.FindWithTag(Tags.Player));
        Assert.Null(run.World.FindWithTag(Tags.GM));
        Assert.False(GameManager.daily);
        // The daily board gets the score times 1000 plus 337 in this setup, so a score of 38 would
        // be posted as 38337.
        if (daily) Assert.Contains((GPGSIds.leaderboard_daily, score * 1000 + 337), services.Scores);
    }

    /// <summary>
    /// Unlike leaving, a restart keeps GameManager.daily set, so the next run counts as daily too.
    /// </summary>
    [Fact]
    public void Restart_of_a_daily_run_posts_zero_to_the_daily_board_and_stays_daily()
    {
        var (run, services) = Runner();
        using var _ = run;
        GameManager.daily = true;
        DieInTheArena(run);
        ScreenAfterEntrance(run);
        run.Tap(Key.Space);
        run.Step();
        // Looks at the last posting only, so scores sent earlier in the run don't matter here.
        Assert.Equal((GPGSIds.leaderboard_daily, 0L), services.Scores[^1]);
        Assert.True(GameManager.daily);
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
    }

    /// <summary>The bot plays 1-1 until the hero dies, then goes on driving (with nothing to press) until the death screen comes.</summary>
    private static PlayerTouch BotDiesOnLevelOne(HeadlessRunner run, HeroBot bot)
    {
        run.LoadScene(LevelScenes.Level1);
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        int frame = 0;
        // At 60 frames a second the 9000 frames are two and a half minutes of play; running out of
        // them fails the check below.
        for (; frame < 9000 && !hero.dead; frame++)
        {
            bot.Drive(run.World);
            run.Step();
        }
        Assert.True(hero.dead, $"the bot survived {frame} frames on 1-1");

        // The bot lets go of the keys with the hero dead, as a player's hands would; the screen comes a second later.
        int waited = 0;
        // The cap of 200 ends the loop if no screen ever comes, and since 200 lies outside the
        // range checked below, that case fails there.
        while (run.World.FindWithTag(Tags.DS) is null && waited < 200)
        {
            bot.Drive(run.World);
            run.Step();
            waited++;
        }
        // With 60 frames to the second, this accepts 58 to 70 frames between the death and the
        // screen.
        Assert.InRange(waited, HeadlessRunner.FramesFor(1f) - 2, HeadlessRunner.FramesFor(1f) + 10);
        return hero;
    }

    /// <summary>
    /// Follows one time value from the label through the recording to the history text, so that the
    /// two screens can't disagree about the same run.
    /// </summary>
    [Fact]
    public void The_run_history_shows_a_run_in_the_very_time_its_death_screen_showed()
    {
        var (run, _) = Runner(seed: 26);
        using var _r = run;
        BotDiesOnLevelOne(run, new HeroBot());
        ScreenAfterEntrance(run);
        var recorder = RunRecorder.Of(run.World);
        // Recording goes on for a while after the screen has appeared, and Last is read only once
        // it has stopped.
        run.StepUntil(() => !recorder.Recording, maxFrames: 200, what: "the end of the recording");
        string shown = run.World.Find("TIMEValue")!.GetComponent<Recoil.Engine.UI.TextLabel>()!.Text;
        // The outcome is written and read back, which shows that the clock text survives the
        // replay format and not just memory.
        var saved = Recoil.Game.Persistence.ReplayFile.Read(Recoil.Game.Persistence.ReplayFile.Write(recorder.Last!)).Outcome;

        Assert.Equal(shown, saved.RunTime);
        // The label has the form hh.mm.ss, cut at fixed places: "00.01.22" gives 0, 1 and 22,
        // which the history shows as 1:22. Hours appear only when above zero.
        var (h, m, s) = (int.Parse(shown[..2]), int.Parse(shown[3..5]), int.Parse(shown[6..]));
        Assert.Equal(h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}", RunHistoryScreen.Duration(saved));
    }

    /// <summary>
    /// A readable clock wins over the frame count: 3400 frames would round to 0:57, yet "00.00.55"
    /// gives 0:55. Otherwise frames are divided by 60: 3330 is 55.5 and becomes 0:56, 3329 falls
    /// just short and stays 0:55, and 3599 rounds to 60 and carries into 1:00.
    /// </summary>
    [Theory]
    [InlineData("00.00.55", 3400, "0:55")]
    [InlineData("00.01.22", 4900, "1:22")]
    [InlineData("01.02.03", 0, "1:02:03")]
    // Recorded before the clock was kept: from the frames, halves of a second rounded up as the clock rounds.
    [InlineData("", 3330, "0:56")]
    [InlineData("", 3329, "0:55")]
    [InlineData("", 3599, "1:00")]
    [InlineData("garbage", 60, "0:01")]
    public void The_run_historys_time_reads_the_death_screens_clock(string clock, int frames, string expected)
    {
        var outcome = new Recoil.Game.Persistence.ReplayOutcome(frames, 0, 0, "1-1", 1, 0, "", "", DateTime.UnixEpoch, clock);
        Assert.Equal(expected, RunHistoryScreen.Duration(outcome));
    }

    /// <summary>
    /// The same restart as with Space, but through the touch control, so the button must still work
    /// with the hero dead.
    /// </summary>
    [Fact]
    public void The_on_screen_jump_button_restarts_from_the_death_screen()
    {
        var (run, _) = Runner(seed: 26);
        using var _r = run;
        var hero = BotDiesOnLevelOne(run, new HeroBot());
        ScreenAfterEntrance(run);
        PauseAndOptionsTests.Press(run, "jump");
        run.Step();
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        Assert.True(hero.IsDestroyed);
        Assert.Null(run.World.FindWithTag(Tags.DS));
        Assert.False(run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!.dead);
    }

    [Fact]
    public void The_bot_dies_on_level_one_one_and_Space_on_the_death_screen_starts_the_next_run_which_the_bot_plays_on()
    {
        // On this seed the bot's first run of 1-1 ends in the second room, at about half a minute.
        var (run, services) = Runner(seed: 26);
        using var _ = run;
        // One bot plays both runs, so anything it remembers from the first must not stop it in the
        // second.
        var bot = new HeroBot();
        var hero = BotDiesOnLevelOne(run, bot);
        var screen = ScreenAfterEntrance(run);
        var gm = GMBehaviour.instance!;
        Assert.Equal(DeathScreenHandler.Score(gm.killCount, hero.level, gm.currentLevel), screen.score);
        Assert.Contains((GPGSIds.leaderboard_highscores_2, screen.score), services.Scores);
        Assert.True(new HashSet<uint>(gm.deathCam!.Texture.Pixels).Count >= 8, "the kill-cam picture is blank");

        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        var fresh = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        Assert.NotSame(hero, fresh);
        Assert.Equal((fresh.hpmax, 1, false), (fresh.hp, fresh.level, fresh.dead));
        Assert.Equal("1-1", run.World.FindWithTag(Tags.LG)!.GetComponent<LevelGenerator>()!.levelNumb);
        Assert.Equal(0, GMBehaviour.instance!.killCount);
        Assert.Null(run.World.FindWithTag(Tags.DS));

        // A real run again: the bot climbs in it.
        float start = fresh.Transform.Position.Y;
        // Up to 20 seconds of play. The height is taken where the loop ends, so the hero must
        // finish more than 5 units above its start, not merely have passed that height.
        for (int i = 0; i < 1200 && !fresh.dead; i++)
        {
            bot.Drive(run.World);
            run.Step();
        }
        Assert.True(fresh.Transform.Position.Y > start + 5f, $"the hero of the new run is at {fresh.Transform.Position.Y}, started at {start}");
        Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
    }

    /// <summary>
    /// Covers the run that took cards; the text for a run without any is checked in the first test.
    /// </summary>
    [Fact]
    public void The_death_screen_shows_the_cards_the_run_took_and_says_so_when_it_took_none()
    {
        var (run, _) = Runner();
        using var _r = run;
        run.LoadScene(EnemyScenes.WaveArena);
        var gm = run.World.FindWithTag(Tags.GM)!.GetComponent<GMBehaviour>()!;
        // Two cards taken, as the level-up room records them.
        var cards = PowerUpContent.Regular.Take(2).Select(c => run.World.Resources.LoadAsset<Sprite>(AssetLibrary.SpritePrefix + c.picture)).ToArray();
        Assert.All(cards, Assert.NotNull);
        gm.pickedUpImage[0] = cards[0];
        gm.pickedUpImage[1] = cards[1];
        // The arena must not be loaded again here, because the cards were stored in the
        // GMBehaviour of the one already running.
        DieInTheArena(run, load: false);
        ScreenAfterEntrance(run);

        // Slots are found by their index in the name. Two cards fill slots 0 and 1, and the next
        // two must exist but have their images disabled.
        var shown = Enumerable.Range(0, PowerUpContent.PickedUpSlots).Select(i => run.World.Find("Picked up " + i)!.GetComponent<Recoil.Engine.UI.Image>()!).ToArray();
        Assert.Equal([true, true, false, false], shown.Take(4).Select(i => i.Enabled).ToArray());
        Assert.Same(cards[1], shown[1].Sprite);
        Assert.Equal("", run.World.Find("TakenCards")!.GetComponent<Recoil.Engine.UI.TextLabel>()!.Text);
    }
    /// <summary>
    /// Only full containment passes: an element that is partly cut off at any edge fails, and the
    /// message gives its name and rectangle.
    /// </summary>
    [Fact]
    public void Every_line_and_entry_of_the_death_screen_lies_whole_inside_the_view()
    {
        var (run, _) = Runner();
        using var _r = run;
        DieInTheArena(run);
        ScreenAfterEntrance(run);
        string[] names = ["Title", "KillCamPicture", "SCORE", "TakenCards", "RunCode", "Entry0", "Entry1", "Entry2", "Entry3", "Arrow"];
        foreach (var name in names)
        {
            var element = run.World.Find(name);
            // Used in place of a plain null check so that the failure names the missing element.
            Assert.True(element is not null, name);
            // Y grows upwards in this rectangle, so Y is the lower edge, compared with 0, and Top
            // is the upper one, compared with the view's height.
            var r = Recoil.Engine.UI.RectTransform.ScreenRectOf(element!.Transform)!.Value;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= Screen.Width && r.Top <= Screen.Height,
                $"{name} at {r} leaves the {Screen.Width}x{Screen.Height} view");
        }
    }
}
