using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

public sealed class LevelSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-level-" + Guid.NewGuid().ToString("N"));

    public LevelSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void The_first_level_grows_and_its_caves_are_drawn()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var file = Path.Combine(dir, "level.png");

        var (code, output) = HostRun.Run("--scene", "Level_1", "--frames", "60", "--seed", "7", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Starting at scene \"Level_1\".", output);
        Assert.DoesNotContain("Room file left out", output);
        var shot = ViewShot.Read(file);
        int Count(char key, int x0, int x1) => shot.Count(key, x0, 0, x1, Screen.Height);

        // The room fills the view but for two pixels a side: its left wall is stone all the way up,
        // the middle of the shaft is mostly dark background, and ground is topped with moss.
        Assert.True(Count('3', 2, 18) > 16 * 320 / 3, "no wall along the left edge");
        Assert.True(Count('1', 80, 100) > 20 * 320 / 2, "the shaft is not open");
        Assert.True(Count('e', 2, 178) > 20, "no mossy ground in view");
    }
}
