/*
 * Records, verifies and watches replays by starting the built game as a child process through
 * HostRun. The first test lets the bot play two seeded runs, checks both recordings with
 * --verify-replay and then watches one in the window. The second builds two bad files, one with a
 * foreign version and one cut short, and expects a refusal with exit code 1. Each test works in
 * its own temporary folder, deleted afterwards, and is skipped where no display is available.
 */
namespace Recoil.Desktop.Tests;

public sealed class ReplaySmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-replay-" + Guid.NewGuid().ToString("N"));

    public ReplaySmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void A_run_the_bot_plays_in_the_window_replays_to_the_same_end_without_one()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var data = Path.Combine(dir, "data");
        // Both runs share one data folder, so the second must add its replay beside the first; the
        // count of 2 below fails if it overwrites it.
        foreach (var seed in new[] { "1", "4" })
        {
            var (code, output) = HostRun.Run("--scene", "Level_1", "--autoplay", "--seed", seed, "--frames", "900", "--data-dir", data);
            Assert.True(code == 0, $"exit code {code}: {output}");
        }
        var files = Directory.GetFiles(Path.Combine(data, "replays"), "*.rcrp");
        Assert.Equal(2, files.Length);

        var (verified, text) = HostRun.Run(["--verify-replay", .. files]);
        Assert.True(verified == 0, text);
        Assert.Equal(2, text.Split('\n').Count(l => l.Contains(": matches: 900 frames", StringComparison.Ordinal)));

        // Watched in the window at 4x: 900 recorded frames in 225 drawn ones, ending as recorded.
        var shot = Path.Combine(dir, "replay.png");
        // Either file will do, as both hold 900 frames. The limit of 240 leaves 15 drawn frames
        // after the 225 needed, room for the ending to be reached and logged.
        var (watched, seen) = HostRun.Run("--replay", files[0], "--replay-speed", "4", "--frames", "240", "--screenshot", shot, "--data-dir", data);
        Assert.True(watched == 0, seen);
        Assert.Contains("Watching a replay", seen);
        Assert.Contains("The replay ended as it was recorded.", seen);
        Assert.True(File.Exists(shot));
    }

    [SkippableFact]
    public void A_damaged_replay_or_one_from_another_version_is_one_line_and_never_opens()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var data = Path.Combine(dir, "data");
        var start = new Game.Persistence.ReplayStart("000000000000", "x", "STANDARD", "", 1, false, "", "Level_1", 0, 0, 0);
        var outcome = new Game.Persistence.ReplayOutcome(2, 2, 0, "1-1", 1, 0, "", "", DateTime.UnixEpoch);
        var old = Path.Combine(dir, "old.rcrp");
        // Written by the game's own writer, so the file is well formed and only its version, the
        // first argument of ReplayStart, gives cause to refuse it.
        File.WriteAllBytes(old, Game.Persistence.ReplayFile.Write(new(start, outcome, new Engine.Input.InputRecording([0, 0]))));
        var cut = Path.Combine(dir, "cut.rcrp");
        File.WriteAllBytes(cut, File.ReadAllBytes(old)[..30]);

        var (code, output) = HostRun.Run("--replay", old, "--frames", "5", "--data-dir", data);
        Assert.Equal(1, code);
        // Refused before the window opens: one line and nothing the window's run would log.
        var line = Assert.Single(output.Trim().Split('\n'));
        Assert.StartsWith($"Replay \"{old}\": ", line);
        Assert.Contains("recorded by another version of the game", line);
        Assert.False(Directory.Exists(Path.Combine(data, "watching")), "the window's scratch folder was made");

        (code, output) = HostRun.Run("--replay", cut, "--data-dir", data);
        Assert.Equal(1, code);
        // The whole output is compared, so nothing else may be printed. The complaint is about the
        // length, although the bytes come from the old-version replay.
        Assert.Equal($"Replay \"{cut}\" cannot be played: it is too short to be a replay.", output.Trim());
    }
}
