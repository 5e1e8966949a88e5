/*
 * Records runs played by a bot, then checks that replaying the recorded input reaches the same
 * end, that changed input does not, and that foreign or damaged files are turned away. Record
 * plays a run and returns the replay with the path of its file; Play steps a replay to its end in
 * a new runner, and MatchesRecording compares that end with the stored outcome. The chosen hero
 * and other run state are static, so each helper calls RunStatics.Restore before it builds a
 * runner. FreshProcess repeats the check through the desktop program, which must already be built
 * in the configuration of the tests.
 */
using System.Diagnostics;
using CsCheck;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Player;
using Recoil.Game.Screens;
using Recoil.Tests.Shared;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Core;

/// <summary>
/// Runs are recorded by the game's own recorder as the bot plays them through the keyboard path,
/// written to replay files, read back and re-played in fresh worlds.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output) : GameTest
{
    /// <summary>
    /// The caller owns the returned runner and must dispose it. With a null dataPath the runner
    /// keeps its data in a folder of its own that disappears with it, so files needed later must be
    /// copied out first.
    /// </summary>
    private static HeadlessRunner Runner(int seed, string? dataPath = null)
    {
        var run = new HeadlessRunner(seed, dataPath);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        return run;
    }

    /// <summary>
    /// The bot plays 1-1 as <paramref name="hero"/>; <paramref name="between"/> runs before each
    /// frame as a host's own events do (focus changes, keys). Returns the replay the recorder wrote.
    /// </summary>
    private static (Replay Replay, string Path) Record(int seed, string hero, int maxFrames, Action<HeadlessRunner, int>? between = null, string? dataPath = null)
    {
        // Static run state outlives a runner, so it is put back before the next one is built. The
        // hero is named after this and before the level loads.
        RunStatics.Restore();
        using var run = Runner(seed, dataPath);
        SelectablesManager.currentCharName = hero;
        run.LoadScene(LevelScenes.Level1);
        var recorder = RunRecorder.Of(run.World);
        var bot = new HeroBot();
        // Ends early when the recorder stops by itself, as it does when the run is over; maxFrames
        // is just the upper limit.
        for (int f = 0; f < maxFrames && recorder.Recording; f++)
        {
            // The order matters: the bot sets its keys first, then the host's events come on top,
            // and the step takes both. An event raised at f therefore belongs to the frame stepped
            // right after it.
            bot.Drive(run.World);
            between?.Invoke(run, f);
            run.Step();
        }
        // Closes a run that reached the frame limit while still recording, so that a file exists
        // to be read.
        recorder.Finish("test over");
        Assert.NotNull(recorder.LastPath);
        var path = recorder.LastPath!;
        // With a dataPath the file stays in the caller's folder. Without one the caller gets a
        // copy in the temporary folder and has to delete it.
        if (dataPath is null)
        {
            // The runner's folder goes with it: keep the file.
            var keep = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "recoil-replay-" + Guid.NewGuid().ToString("N") + ".rcrp");
            File.Copy(path, keep);
            path = keep;
        }
        return (recorder.Last!, path);
    }

    /// <summary>
    /// The runner gets a seed that differs from the recorded one, so a match shows that the
    /// playback takes its seed from the replay: 101 ^ 0x3c3c is 15449. The playback works on this
    /// runner's world, so callers compare first and dispose afterwards.
    /// </summary>
    private static ReplayPlayback Play(Replay replay, out HeadlessRunner run)
    {
        RunStatics.Restore();
        run = Runner(replay.Start.Seed ^ 0x3c3c);
        var playback = new ReplayPlayback(run.World, replay);
        playback.StepToEnd();
        return playback;
    }

    private static string[] Heroes => CharacterRoster.Heroes.Select(h => h.Name).ToArray();

    [Fact]
    public void Twenty_bot_runs_on_different_seeds_and_heroes_replay_from_their_files_to_the_same_end_here_and_in_a_fresh_process()
    {
        var dir = Directory.CreateTempSubdirectory("recoil-replays-").FullName;
        try
        {
            var files = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                // Seeds run from 101 to 804 in steps of 37, while the heroes go round the roster
                // in order.
                int seed = 101 + i * 37;
                var (recorded, path) = Record(seed, Heroes[i % Heroes.Length], 2400);
                files.Add(path);
                // The replay played below comes from the bytes on disk and not from the recorder's
                // object, so the file format is tested along with the simulation.
                var loaded = ReplayFile.Read(File.ReadAllBytes(path));
                Assert.Equal(recorded.Outcome, loaded.Outcome);
                var playback = Play(loaded, out var run);
                using (run)
                {
                    bool same = playback.MatchesRecording(out var difference);
                    output.WriteLine($"seed {seed} {loaded.Start.Hero}: {loaded.Outcome.Frames} frames, score {loaded.Outcome.Score}, kills {loaded.Outcome.Kills}, {loaded.Outcome.Cause}, {new FileInfo(path).Length} bytes");
                    Assert.True(same, $"seed {seed}: {difference}");
                }
            }
            // The runs went somewhere different: not one outcome twenty times.
            Assert.True(files.Select(f => ReplayFile.Read(File.ReadAllBytes(f)).Outcome.FinalState).Distinct().Count() >= 15);
            // At least one run must contain a kill, or twenty matches would say nothing about
            // combat.
            Assert.Contains(files, f => ReplayFile.Read(File.ReadAllBytes(f)).Outcome.Kills > 0);

            // One process checks all the files in turn, which also shows that no state of this
            // test process is needed for a match.
            var (code, text) = FreshProcess(["--verify-replay", .. files]);
            output.WriteLine(text);
            Assert.True(code == 0, text);
            // The exit code says that nothing failed; the count says that each of the twenty files
            // was really checked.
            Assert.Equal(20, text.Split('\n').Count(l => l.Contains(": matches:", StringComparison.Ordinal)));
            foreach (var f in files) File.Delete(f);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Watch_on_the_death_screen_saves_the_run_at_once_and_opens_its_replay_which_ends_as_the_run_did()
    {
        // CURSED starts with two hearts less: the first seed the bot dies on within a minute is the run.
        HeadlessRunner? run = null;
        // A new spy goes with each seed and is registered before the level loads, so its list
        // holds just what this run's death screen asked for.
        ReplayWatcherSpy watcher = new();
        DeathScreenHandler? screen = null;
        for (int seed = 1; seed <= 12 && screen is null; seed++)
        {
            // The runner of the seed before is released here; the last one is taken over by the
            // using declaration after the loop.
            run?.Dispose();
            RunStatics.Restore();
            run = Runner(seed);
            watcher = new ReplayWatcherSpy();
            run.World.Services.Register<IReplayWatcher>(watcher);
            SelectablesManager.currentCharName = CharacterNames.Cursed;
            run.LoadScene(LevelScenes.Level1);
            var bot = new HeroBot();
            // The pattern also holds while screen is null, so the loop runs through the fight and
            // then on through the death screen's animation until its menu can be used.
            for (int f = 0; f < 3600 && screen is not { animationEnded: true }; f++)
            {
                bot.Drive(run.World);
                run.Step();
                screen ??= run.World.FindWithTag(Tags.DS)?.GetComponent<DeathScreenHandler>();
            }
            // A run that used up its frames before the animation ended does not count, so the next
            // seed is tried.
            if (screen is not { animationEnded: true }) screen = null;
        }
        using var _ = run;
        Assert.True(screen is not null && run is not null, "the bot survived a minute on twelve seeds as CURSED");
        // Down to WATCH, the fourth entry: a key goes up for a frame between presses.
        for (int i = 0; i < 3; i++)
        {
            // Three presses move the selection from the first entry to the fourth. The step after
            // each tap gives the frame in which the key is up; without it the next tap would not
            // be a new press.
            run.Tap(Key.D);
            run.Step();
        }
        run.Tap(Key.Space);

        // WATCH must have opened one replay. The message carries the selection and the last log
        // lines, since a wrong menu entry is the likeliest way to get here.
        Assert.True(watcher.Watched.Count == 1, $"selection {screen!.currentSelection}: " + string.Join(" / ", run.Log.Lines.TakeLast(6).Select(l => l.Line)));
        var path = watcher.Watched[0];
        var replay = ReplayFile.Read(File.ReadAllBytes(path));
        Assert.StartsWith("killed by", replay.Outcome.Cause);
        // The screen showed the run's code to play its levels again.
        Assert.Equal("CODE " + RunCode.Of(replay.Start), screen.codeLabel!.Text);
        Assert.False(RunRecorder.Of(run.World).Recording);
        // Play resets the statics while the first runner is still alive, so everything asked of
        // the first run is asked before this.
        var playback = Play(replay, out var again);
        using (again) Assert.True(playback.MatchesRecording(out var difference), difference);
    }

    [Fact]
    public void A_focus_change_between_frames_is_recorded_with_the_frame_it_reached_so_the_replay_pauses_there_too()
    {
        // A host tells the world of focus between frames, at whatever frame the window manager picks.
        void Host(HeadlessRunner run, int f)
        {
            // Focus is away from frame 300 to 340, and Escape is down for frame 420 alone. Record
            // calls this after the bot has set its keys.
            if (f == 300) run.World.NotifyFocus(false);
            if (f == 340) run.World.NotifyFocus(true);
            if (f == 420) run.Press(Key.Escape);
            if (f == 421) run.Release(Key.Escape);
        }
        var (recorded, path) = Record(1, CharacterNames.Standard, 900, Host);
        File.Delete(path);
        // A focus change is stored as a flag among the actions of its frame, so it needs no stream
        // of its own in the recording.
        Assert.Contains(recorded.Input.Frames, a => (a & InputActions.FocusLost) != 0);

        var playback = Play(recorded, out var run);
        using (run) Assert.True(playback.MatchesRecording(out var difference), difference);

        // Without the focus change the run is another: the pause it opened mattered.
        var unfocused = recorded with { Input = new InputRecording(recorded.Input.Frames.Select(a => a & ~(InputActions.FocusLost | InputActions.FocusGained)), recorded.Input.Pointers) };
        // Both flags are masked out of each frame, while keys, pointers and the stored outcome
        // stay as recorded. The comparison is still with the end of the run that had the pause.
        var other = Play(unfocused, out var run2);
        using (run2) Assert.False(other.MatchesRecording(out _));
    }

    [Fact]
    public void A_replay_edited_in_one_input_frame_replays_to_another_end()
    {
        // The run must last at least 306 frames. Candidates start at 300 and need six quiet frames
        // on either side, so for 2400 frames they lie between 300 and 2393. Of the quiet frames
        // found, each thirteenth is taken, up to five, which keeps the tries from falling on
        // neighbouring frames of one pause.
        var (recorded, path) = Record(7, CharacterNames.Wrath, 2400);
        File.Delete(path);
        // Space pressed for one frame where the bot held nothing for a while: a jump or a shot that
        // never was. A shot just above a ledge the hero lands on can leave no trace (the landing
        // gives the energy back), so the first few such moments are tried: one must change the end.
        var quiet = Enumerable.Range(300, recorded.Input.Count - 306)
            .Where(i => Enumerable.Range(i - 6, 13).All(j => recorded.Input[j] == InputActions.None))
            .Where((i, n) => n % 13 == 0).Take(5).ToList();
        output.WriteLine($"{recorded.Input.Count} frames, {recorded.Outcome.Cause}, frames tried {string.Join(", ", quiet)}");
        // The unedited replay has to match first; otherwise a different end below could come from
        // the playback itself and not from the edit.
        var same = Play(recorded, out var run1);
        using (run1) Assert.True(same.MatchesRecording(out var difference), difference);
        bool changed = false;
        foreach (int frame in quiet)
        {
            // XOR switches the action on here, because a quiet frame holds none. The outcome is
            // left alone, so it still describes the run before the edit.
            var edited = recorded with { Input = new InputRecording(recorded.Input.Frames.Select((a, i) => i == frame ? a ^ InputActions.Jump : a), recorded.Input.Pointers) };
            // Writing and reading the edited replay shows that the one changed frame survives the
            // file format.
            var played = Play(ReplayFile.Read(ReplayFile.Write(edited)), out var run2);
            using (run2) changed = !played.MatchesRecording(out _);
            output.WriteLine($"Space at frame {frame}: {(changed ? "another end" : "the same end")}");
            if (changed) break;
        }
        // Without candidates the loop never runs and changed stays false, so this check comes
        // first to give the true reason.
        Assert.NotEmpty(quiet);
        Assert.True(changed, "one frame of Space changed gave the same end");
    }

    [Fact]
    public void A_ten_minute_run_is_well_under_64_KiB_and_only_the_newest_fifty_replays_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("recoil-replays-").FullName;
        try
        {
            // The data folder is passed in so that this recording and the later one land in the
            // same replay folder, where the limit on kept files applies.
            var (recorded, path) = Record(3, CharacterNames.Standard, 2400, dataPath: dir);
            // Ten minutes of the bot's input (its own run, over and over) with a touch every few seconds.
            var frames = Enumerable.Range(0, 36000).Select(i => recorded.Input[i % recorded.Input.Count]).ToList();
            // At 60 frames a second, 36000 frames are ten minutes. A touch goes down each 180
            // frames, or three seconds, and up 20 frames later; the last release is at 199 * 180 +
            // 20 = 35840, still inside the run.
            var touches = Enumerable.Range(0, 200).SelectMany(i => new[] { new PointerEvent(i * 180, 0, new(40f, 60f), true), new PointerEvent(i * 180 + 20, 0, new(40f, 60f), false) });
            // The outcome's frame count is changed together with the input, because a replay that
            // reads back must have the two equal.
            var tenMinutes = recorded with { Outcome = recorded.Outcome with { Frames = 36000 }, Input = new InputRecording(frames, touches) };
            var bytes = ReplayFile.Write(tenMinutes);
            output.WriteLine($"{recorded.Input.Count} frames recorded: {new FileInfo(path).Length} bytes; ten minutes: {bytes.Length} bytes");
            // The limit tested is 32 KiB, half of what the test's name promises, so growth of the
            // format shows up early.
            Assert.True(bytes.Length < 32 * 1024, $"{bytes.Length} bytes");
            var back = ReplayFile.Read(bytes);
            Assert.Equal(frames, back.Input.Frames);
            Assert.Equal(tenMinutes.Input.Pointers, back.Input.Pointers);

            var replays = Path.Combine(dir, RunRecorder.Folder);
            // Sixty copies are written in the order of their names, so number 00 is the oldest of
            // them by name as well as by order of writing.
            for (int i = 0; i < 60; i++) File.WriteAllBytes(Path.Combine(replays, $"run-20200101-0000{i:00}-000-0000.rcrp"), bytes);
            // With the first recording and the sixty copies, this run brings the files put in the
            // folder to 62; recording it must cut them down to RunRecorder.Kept.
            Record(4, CharacterNames.Standard, 60, dataPath: dir);
            var kept = Directory.GetFiles(replays, "*.rcrp");
            Assert.Equal(RunRecorder.Kept, kept.Length);
            // The run just recorded is among them; the oldest went.
            Assert.Contains(kept, f => !Path.GetFileName(f).StartsWith("run-2020", StringComparison.Ordinal));
            Assert.DoesNotContain(kept, f => Path.GetFileName(f) == "run-20200101-000000-000-0000.rcrp");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_replay_of_another_simulation_version_says_so_and_is_not_played()
    {
        var (recorded, path) = Record(5, CharacterNames.Standard, 120);
        File.Delete(path);
        // Just the version is replaced, and the same recording with its own version is accepted at
        // the end, so nothing else can be the cause of the refusal.
        var old = recorded with { Start = recorded.Start with { SimulationVersion = "0123456789ab" } };
        using var run = Runner(1);
        // Refusal returns the text for the player, or null when the replay may be played. The file
        // itself still reads; the version is judged afterwards.
        var refusal = ReplayPlayback.Refusal(ReplayFile.Read(ReplayFile.Write(old)), run.World);
        Assert.NotNull(refusal);
        Assert.Contains("another version of the game", refusal);
        Assert.Null(ReplayPlayback.Refusal(recorded, run.World));
    }

    [Fact]
    public void A_damaged_or_cut_replay_file_is_one_error_line_and_never_plays()
    {
        var gen = SaveMutations.DamagedReplay;
        var path = Path.Combine(Path.GetTempPath(), "recoil-bad-" + Guid.NewGuid().ToString("N") + ".rcrp");
        try
        {
            gen.Sample(bytes =>
            {
                File.WriteAllBytes(path, bytes);
                // TryLoad reports damage by returning null with a message and not by throwing, so
                // an exception from the reader fails the test.
                var replay = ReplayFile.TryLoad(path, out var error);
                if (replay is null)
                {
                    Assert.NotNull(error);
                    // The message has to stay on one line, because it is reported as a single
                    // error line.
                    Assert.DoesNotContain('\n', error);
                    Assert.StartsWith($"Replay \"{path}\" cannot be", error);
                }
                else
                {
                    // What still reads is whole: its input matches its outcome's length.
                    Assert.Equal(replay.Outcome.Frames, replay.Input.Count);
                }
            }, iter: 3000);
        }
        finally
        {
            File.Delete(path);
        }
        // A file that does not exist takes the same path as a damaged one, null and a message, but
        // with its own wording.
        Assert.Null(ReplayFile.TryLoad(Path.Combine(Path.GetTempPath(), "recoil-none-" + Guid.NewGuid().ToString("N") + ".rcrp"), out var missing));
        Assert.Contains("was not found", missing);
    }

    /// <summary>Runs the desktop program's own headless check in a new process.</summary>
    private static (int Code, string Output) FreshProcess(string[] args)
    {
        // Climbs from the test's output folder to the one that holds the solution file.
        // GetDirectoryName gives null above the drive's root, which ends the loop and fails the
        // assertion below.
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Recoil.slnx"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        // The configuration is read from this test assembly, so Release tests start the Release
        // program; Debug is assumed when the attribute is missing.
        var config = typeof(ReplayTests).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .OfType<System.Reflection.AssemblyConfigurationAttribute>().FirstOrDefault()?.Configuration ?? "Debug";
        var dll = Path.Combine(root!, "src", "Recoil.Desktop", "bin", config, "net10.0", "Recoil.dll");
        Assert.True(File.Exists(dll), $"the desktop program is not built at {dll}");
        // The dotnet command line sets this variable to the host it runs on; when it is empty or
        // stale, dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left until after the wait, a
        // full pipe would block the child and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The replay check did not end within five minutes.");
        }
        // Result waits until the streams are closed, so no late output is lost. All of stdout
        // comes before stderr, whatever order they were written in.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
