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
    }
}
