using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

public sealed class WaveArenaSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-arena-" + Guid.NewGuid().ToString("N"));

    public WaveArenaSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void A_wave_room_the_hero_walked_into_is_drawn_locked_with_its_enemies_inside()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var file = Path.Combine(dir, "arena.png");

        // Seed 5 draws the room's largest wave, four enemies.
        var (code, output) = HostRun.Run("--scene", "WaveArena", "--frames", "420", "--seed", "5", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Starting at scene \"WaveArena\".", output);
        var shot = ViewShot.Read(file);
        int Count(char key, int y0, int y1) => shot.Count(key, 0, y0, Screen.Width, y1);

        // The doors in the floor's opening are shut: their yellow bolts show in the bottom row of cells.
        Assert.True(Count('c', Screen.Height - 16, Screen.Height) >= 6, "no shut doors in the floor");
        // Below the health bar, the warm reds and oranges of the enemies inside.
        Assert.True(Count('8', 40, Screen.Height) + Count('b', 40, Screen.Height) > 150, "no enemies in the room");
    }
}
