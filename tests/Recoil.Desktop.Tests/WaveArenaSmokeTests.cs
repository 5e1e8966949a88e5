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

        var (code, output) = HostRun.Run("--scene", "WaveArena", "--frames", "420", "--seed", "3", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Starting at scene \"WaveArena\".", output);
        var png = PngImage.Read(file);
        var (view, scale) = Letterbox.Fit(png.Width, png.Height, Screen.Width, Screen.Height);
        int Count(char key, int y0, int y1)
        {
            var c = Palette.Get(key);
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < Screen.Width; x++)
                    if (png[(int)(view.X + (x + 0.5f) * scale), (int)(view.Y + (y + 0.5f) * scale)] == (c.R8, c.G8, c.B8)) n++;
            return n;
        }

        // The doors in the floor's opening are shut: their yellow bolts show in the bottom row of cells.
        Assert.True(Count('c', Screen.Height - 16, Screen.Height) >= 6, "no shut doors in the floor");
        // Below the health bar, the warm reds and oranges of the enemies inside.
        Assert.True(Count('8', 40, Screen.Height) + Count('b', 40, Screen.Height) > 150, "no enemies in the room");
    }
}
