/*
 * Drives the run history screen and the run codes without a window: keys are tapped, the world is
 * stepped, and the tests then look at scene names, labels and recorded replays. Replays built by
 * Run are written into the recorder's folder before the history scene loads. The run code tests go
 * through RunCode, and the level tests compare the final state a RunRecorder kept. Hero choice,
 * daily and fromRunCode are static state shared between worlds, so the order of plays and
 * assertions matters.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.ScreenTests;

public sealed class RunHistoryTests : GameTest
{
    /// <summary>
    /// The end minute comes from the seed, so seeds 1 and 2 end at 10:01 and 10:02, in step with
    /// the file names used below. Math.Abs keeps a negative seed in range: -1 gives minute 1, where
    /// a minute of -1 would make DateTime throw.
    /// </summary>
    private static Replay Run(string hero, int seed, long score, bool daily = false) => new(
        new ReplayStart(SimulationVersion.Current, SimulationVersion.Platform, hero, "", seed, daily, daily ? "2026-12-23" : "", LevelScenes.Level1, 0, 0, 0),
        new ReplayOutcome(3, score, 4, "1-2", 2, 1, "killed by Bat", "x", new DateTime(2026, 12, 23, 10, Math.Abs(seed % 60), 0, DateTimeKind.Utc)),
        new InputRecording([InputActions.None, InputActions.Left, InputActions.Jump]));

    [Fact]
    public void The_history_lists_saved_runs_newest_first_leaves_a_damaged_one_out_and_watches_the_chosen_one()
    {
        using var run = Fixtures.WithContent(1);
        var watcher = new ReplayWatcherSpy();
        run.World.Services.Register<IReplayWatcher>(watcher);
        var dir = Path.Combine(run.Data.Path, RunRecorder.Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "run-20261223-100100-000-0001.rcrp"), ReplayFile.Write(Run(CharacterNames.Wrath, 1, 35)));
        File.WriteAllBytes(Path.Combine(dir, "run-20261223-100200-000-0002.rcrp"), ReplayFile.Write(Run(CharacterNames.Omega, 2, 71, daily: true)));
        // Three bytes are no replay. The screen has to report this file by name and still list the
        // two good ones.
        File.WriteAllBytes(Path.Combine(dir, "run-20261223-100300-000-0003.rcrp"), [1, 2, 3]);

        run.LoadScene(RunHistoryScreen.Scene);
        var screen = run.World.FindObjectOfType<RunHistoryScreen>()!;
        run.Step();
        // Run 2 is a minute later than run 1 both in its file name and in its end time, so Omega
        // comes first.
        Assert.Equal([CharacterNames.Omega, CharacterNames.Wrath], screen.entries.Select(e => e.Replay.Start.Hero));
        Assert.Single(run.Errors, e => e.Contains("run-20261223-100300-000-0003.rcrp", StringComparison.Ordinal));
        var found = new List<TextLabel>();
        run.World.FindObjectsOfType(found);
        var labels = found.Select(l => l.Text).ToList();
        // Hero, daily mark and score must stand together in one label, so a score shown on another
        // run's row does not pass.
        Assert.Contains(labels, t => t.Contains("OMEGA", StringComparison.Ordinal) && t.Contains("DAILY", StringComparison.Ordinal) && t.Contains("SCORE 71", StringComparison.Ordinal));

        // The highlight starts on the newest run. One D moves it to the second entry, Wrath's, so
        // the watcher must receive the path of file 0001.
        run.Tap(Key.D);
        run.Tap(Key.Space);
        Assert.Equal([Path.Combine(dir, "run-20261223-100100-000-0001.rcrp")], watcher.Watched);
        run.Tap(Key.Escape);
        run.Step();
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
    }

    [Fact]
    public void The_main_screens_run_history_entry_after_options_opens_the_history_with_the_keys()
    {
        using var run = Fixtures.WithContent(1);
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        // play, daily, boards, achievements, options, run history.
        for (int i = 0; i < 5; i++)
        {
            // Five taps take the highlight from the first entry to the sixth. An entry added ahead
            // of the run history changes the number needed.
            run.Tap(Key.D);
            run.Step();
        }
        run.Tap(Key.Space);
        run.Step();
        Assert.Equal(RunHistoryScreen.Scene, run.World.ActiveSceneName);
    }

    [Fact]
    public void A_run_started_from_a_run_code_grows_the_same_levels_with_the_same_hero_and_is_marked_unranked()
    {
        // Plays one second of the first level in a fresh world and returns the final state as a
        // comparable layout. The statics are restored before setUp, so nothing carries over from
        // the previous play and setUp's own choices stay. setUp runs before the scene loads
        // because the levels grow from what it sets.
        static (string Layout, Replay Run) Play(int worldSeed, Action<HeadlessRunner> setUp)
        {
            RunStatics.Restore();
            using var run = new HeadlessRunner(worldSeed);
            AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
            GameContent.Register(run.World);
            setUp(run);
            run.LoadScene(LevelScenes.Level1);
            // A second with no input: the rooms grown, the enemies placed, the stream drawn as far.
            run.Step(60);
            var recorder = RunRecorder.Of(run.World);
            // The recording is closed first, since Last and its outcome are read straight after.
            recorder.FinishNow();
            return (recorder.Last!.Outcome.FinalState, recorder.Last!);
        }
        var (layout, first) = Play(5, _ => SelectablesManager.currentCharName = CharacterNames.Omega);
        Assert.False(GameManager.fromRunCode);
        var code = RunCode.Of(first.Start);
        // The world seed is 999 instead of 5, so an equal layout has to come from the code and not
        // from the world's own seed.
        var (again, second) = Play(999, run => Assert.True(RunCode.Apply(run.World, code)));
        Assert.True(GameManager.fromRunCode);
        Assert.Equal(layout, again);
        Assert.Equal((CharacterNames.Omega, first.Start.Seed), (second.Start.Hero, second.Start.Seed));
        // Another seed grows other levels: the layout is worth comparing.
        Assert.NotEqual(layout, Play(6, _ => { }).Layout);

        // A daily's levels grow from its date as the time service gives it; its code brings that date back.
        var (dailyLayout, daily) = Play(5, _ =>
        {
            // The date is set along with the flag, and its digits end the code: 2026-12-23 becomes
            // 20261223.
            GameManager.daily = true;
            GameManager.todayDate = "2026-12-23";
        });
        var dailyCode = RunCode.Of(daily.Start);
        Assert.EndsWith("-20261223", dailyCode);
        Assert.Equal(dailyLayout, Play(77, run => RunCode.Apply(run.World, dailyCode)).Layout);
    }

    /// <summary>
    /// The seed is written as eight hexadecimal digits: 42 is 0000002A, and -1 is FFFFFFFF in two's
    /// complement. A run that is not a daily ends in 0, which reads back as an empty day.
    /// </summary>
    [Theory]
    [InlineData("STANDARD", 42, false, "137-0000002A-0")]
    [InlineData("OMEGA", -1, true, "737-FFFFFFFF-20261223")]
    public void A_run_code_names_hero_seed_and_day_and_reads_back(string hero, int seed, bool daily, string code)
    {
        var start = Run(hero, seed, 0, daily).Start;
        Assert.Equal(code, RunCode.Of(start));
        Assert.True(RunCode.TryParse(code, out var h, out var s, out var day));
        Assert.Equal((hero, seed, daily ? "2026-12-23" : ""), (h, s, day));
    }

    /// <summary>
    /// The cases go through the parts in order: too few parts, an unknown or empty hero, a seed
    /// that is short or holds a G, then a day with month 13 or with six digits. The texts are
    /// beginnings only, because a message may go on after them.
    /// </summary>
    [Theory]
    [InlineData("", "A CODE IS HERO-SEED-DAY")]
    [InlineData("137-0000002A", "A CODE IS HERO-SEED-DAY")]
    [InlineData("999-0000002A-0", "NO HERO HAS THE CODE 999")]
    [InlineData("-0000002A-0", "NO HERO HAS THE CODE ")]
    [InlineData("137-2A-0", "THE SEED IS 8 DIGITS")]
    [InlineData("137-0000002G-0", "THE SEED IS 8 DIGITS")]
    [InlineData("137-0000002A-20261350", "THE DAY IS YYYYMMDD")]
    [InlineData("137-0000002A-261223", "THE DAY IS YYYYMMDD")]
    public void A_code_that_is_not_one_is_refused_with_what_is_wrong(string code, string problem)
    {
        Assert.False(RunCode.TryParse(code, out _, out _, out _));
        Assert.StartsWith(problem, RunCode.Problem(code));
    }

    /// <summary>
    /// Keeps the text in memory, where a test can read what was copied or put in what is to be
    /// pasted.
    /// </summary>
    private sealed class Clipboard : Platform.IClipboard
    {
        public string Text = "";

        public bool SetText(string text)
        {
            Text = text;
            return true;
        }

        public string GetText() => Text;
    }

    /// <summary>
    /// Feeds the characters as text input, not as key taps, and steps once after the last, so the
    /// whole string arrives together.
    /// </summary>
    private static void Type(HeadlessRunner run, string text)
    {
        foreach (char c in text) run.World.Input.AddText(c);
        run.Step();
    }

    [Fact]
    public void A_run_code_typed_or_pasted_in_the_history_starts_a_run_on_its_levels_and_a_bad_one_says_what_is_wrong()
    {
        using var run = Fixtures.WithContent(1);
        var clipboard = new Clipboard();
        run.World.Services.Register<Platform.IClipboard>(clipboard);
        var dir = Path.Combine(run.Data.Path, RunRecorder.Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "run-20261223-100200-000-0002.rcrp"), ReplayFile.Write(Run(CharacterNames.Omega, 2, 71, daily: true)));
        run.LoadScene(RunHistoryScreen.Scene);
        var screen = run.World.FindObjectOfType<RunHistoryScreen>()!;
        run.Step();

        run.Tap(Key.C);
        Assert.Equal("737-00000002-20261223", clipboard.Text);
        Assert.Equal("CODE 737-00000002-20261223 COPIED", screen.Message);

        run.Tap(Key.R);
        Assert.Equal("", screen.Typed);
        // Only what a code is made of goes in, in capitals; A and D type instead of moving the highlight.
        Type(run, "137-0 zz0000 2a-0d");
        // Spaces and z are dropped and letters raised, which leaves a seed of seven digits,
        // 000002A. Enter therefore complains about the seed, although the day 0D is no day either.
        Assert.Equal("137-000002A-0D", screen.Typed);
        run.Tap(Key.Enter);
        Assert.Equal("THE SEED IS 8 DIGITS, 0-9 OR A-F", screen.Message);
        Assert.Equal(RunHistoryScreen.Scene, run.World.ActiveSceneName);
        // The field holds 14 characters, so the fifteenth Backspace meets an empty field, which
        // must stay open and empty.
        for (int i = 0; i < 15; i++)
        {
            run.Tap(Key.Backspace);
            run.Step();
        }
        Assert.Equal("", screen.Typed);

        // Ctrl+V pastes what the clipboard holds.
        clipboard.Text = " 337-0000002A-0\n";
        run.Press(Key.LeftControl);
        run.Tap(Key.V);
        run.Release(Key.LeftControl);
        // The space before the code and the line break after it are left out of the paste.
        Assert.Equal("337-0000002A-0", screen.Typed);
        run.Tap(Key.Enter);
        run.Step();
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        var recorder = RunRecorder.Of(run.World);
        recorder.FinishNow();
        // Hero code 337 gives Wrath and 0000002A gives seed 0x2A; the final 0 means no daily,
        // while the run still counts as one from a code.
        Assert.Equal((CharacterNames.Wrath, 0x2A, false, true), (recorder.Last!.Start.Hero, recorder.Last.Start.Seed, GameManager.daily, GameManager.fromRunCode));
        Assert.Contains(run.Log.Lines, l => l.Line == "A run on the levels of 337-0000002A-0; it is not ranked.");

        // Leaving that run makes the next one the player's own again.
        DeathScreenHandler.LeaveRun(run.World, MenuScenes.MainScreen);
        Assert.False(GameManager.fromRunCode);
    }

    [Fact]
    public void Escape_closes_the_code_field_without_leaving_the_history()
    {
        using var run = Fixtures.WithContent(1);
        run.LoadScene(RunHistoryScreen.Scene);
        var screen = run.World.FindObjectOfType<RunHistoryScreen>()!;
        run.Step();
        run.Tap(Key.R);
        Type(run, "137");
        run.Tap(Key.Escape);
        run.Step();
        // Null means the field is closed, while an empty string means it is open with nothing
        // typed. The first Escape only closes the field; the second leaves the screen.
        Assert.Null(screen.Typed);
        Assert.Equal(RunHistoryScreen.Scene, run.World.ActiveSceneName);
        run.Tap(Key.Escape);
        run.Step();
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
    }
}
