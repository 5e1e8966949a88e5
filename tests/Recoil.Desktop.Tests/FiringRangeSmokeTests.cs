using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

public sealed class FiringRangeSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-range-" + Guid.NewGuid().ToString("N"));

    public FiringRangeSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void The_hero_is_drawn_in_the_air_with_its_shots_below_it()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var file = Path.Combine(dir, "range.png");

        // The entry animation lasts 3.5 s (210 frames); the pilot then jumps and holds fire.
        var (code, output) = HostRun.Run("--scene", "FiringRange", "--frames", "226", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        var view = ViewShot.Read(file);
        (byte, byte, byte) Px(int x, int y) => view.View(x, y);
        static (byte, byte, byte) Rgb(char key) => ViewShot.Rgb(key);
        var body = Rgb('h');
        var shot = Rgb('6');
        var stone = Rgb('3');

        // Rows count from the top of the picture. The hero's lowest body pixel, the floor's top row,
        // and the bright shot pixels between them in the hero's columns.
        int heroBottom = -1, heroLeft = int.MaxValue, heroRight = -1;
        for (int y = 40; y < Screen.Height; y++)
            for (int x = 20; x < Screen.Width - 20; x++)
                if (Px(x, y) == body)
                {
                    heroBottom = Math.Max(heroBottom, y);
                    heroLeft = Math.Min(heroLeft, x);
                    heroRight = Math.Max(heroRight, x);
                }
        Assert.True(heroBottom > 0, "no hero in the picture");
        int floorTop = -1;
        for (int y = heroBottom; y < Screen.Height && floorTop < 0; y++)
            if (Px(Screen.Width / 2, y) == stone) floorTop = y;
        Assert.True(floorTop - heroBottom > 8, $"the hero is not in the air (bottom {heroBottom}, floor {floorTop})");
        int shots = 0;
        for (int y = heroBottom + 1; y < floorTop; y++)
            for (int x = heroLeft - 12; x <= heroRight + 12; x++)
                if (Px(x, y) == shot) shots++;
        Assert.True(shots >= 4, $"only {shots} shot pixels below the hero");
    }

    [SkippableFact]
    public void A_laser_held_in_the_range_draws_its_beam_down_to_the_floor_in_cool_light()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var file = Path.Combine(dir, "laser.png");

        // At the top of the pilot's single jump the second beam burns down to the floor.
        var (code, output) = HostRun.Run("--scene", "LaserRange", "--frames", "280", "--seed", "1", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        var view = ViewShot.Read(file);
        // Rows crossed by the beam's glow below the hero (a pistol's shots and sparks cross one or two).
        int rows = 0;
        for (int y = Screen.Height / 2; y < Screen.Height - 16; y++)
            if (view.Count('i', 20, y, Screen.Width - 20, y + 1) >= 4) rows++;
        Assert.True(rows >= 10, $"the beam's glow shows on {rows} rows");
        Assert.Equal(0, view.Count('k', 0, 40, Screen.Width, Screen.Height));
    }
}
