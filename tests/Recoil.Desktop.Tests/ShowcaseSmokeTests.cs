/*
 * Drives the desktop host through HostRun and judges it by exit code, output, log file and
 * screenshot, then checks option parsing, letterboxing and mouse mapping by direct calls. The
 * smoke run writes into a temp folder owned by its test instance, and ViewShot turns the saved
 * picture back into view pixels so that chosen points can be compared with palette colours. Only
 * the smoke run is skipped when no display is present.
 */
using System.Numerics;
using Recoil.Desktop.Showcase;
using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

public sealed class ShowcaseSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps the cases' folders apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-desktop-" + Guid.NewGuid().ToString("N"));

    public ShowcaseSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void The_showcase_smoke_run_saves_a_screenshot_with_its_sprites_in_their_palette_colours()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var file = Path.Combine(dir, "shot.png");

        var (code, output) = HostRun.Run("--scene", "Showcase", "--frames", "30", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(File.Exists(file), output);
        Assert.Contains("Starting at scene \"Showcase\".", output);
        Assert.True(File.Exists(Path.Combine(dir, "data", "log.txt")));
        var shot = ViewShot.Read(file);

        Assert.True(shot.DistinctColours() > 8, "the screenshot is nearly blank");
        Assert.Equal(ViewShot.Rgb('1'), shot.View(5, 100));
        Assert.Equal(ViewShot.Rgb('3'), shot.World(new Vector3(0f, ShowcaseScene.FloorY, 0f)));
        // Pixel (6, 12) of the slime is red in both frames; the slime is mirrored and twice the size.
        Assert.Equal(ViewShot.Rgb('8'), shot.View(ShowcaseScene.SlimePosition.X * 32f + 90f + 16f - 12f - 1f, 160f - ShowcaseScene.SlimePosition.Y * 32f - 32f + 24f));
        // Two pixels left of the hero's position and four above it; view y grows downwards, so the
        // world y is subtracted.
        Assert.Equal(ViewShot.Rgb('h'), shot.View(ShowcaseScene.HeroPosition.X * 32f + 90f - 2f, 160f - ShowcaseScene.HeroPosition.Y * 32f - 4f));
        // 1.25 units are 40 pixels, so this reads view pixel (50, 200), left of and below the
        // view's centre.
        Assert.Equal(ViewShot.Rgb('i'), shot.World(new Vector3(-1.25f, -1.25f, 0f)));

        // The title's yellow, the bar's green fill (a sixth after half a second) and its dark rest.
        Assert.InRange(shot.Count('c', 0, 0, 180, 30), 30, 2000);
        Assert.Equal(ViewShot.Rgb('e'), shot.View(20, 40));
        Assert.Equal(ViewShot.Rgb('0'), shot.View(150, 40));

        // The camera picture, a quarter size, shows the stone floor near its bottom edge.
        Assert.True(shot.Count('3', 117, 120, 160, 134) > 20, "the camera picture is not shown");
        // The same columns just below the picture hold no floor colour, so the count above can't
        // come from floor drawn behind it.
        Assert.Equal(0, shot.Count('3', 117, 140, 160, 200));
    }

    [Fact]
    public void Unknown_options_print_the_usage_line_and_fail()
    {
        // Nothing here skips on a missing display, so the refusal has to come without one.
        var (code, output) = HostRun.Run("--frobnicate", "3");
        Assert.Equal(2, code);
        Assert.Contains("unknown option \"--frobnicate\"", output);
        Assert.Contains(HostOptions.Usage, output);
    }

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "stray" }, "unknown option \"stray\"")]
    public void Bad_option_values_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Good_options_are_read_and_a_screenshot_alone_means_one_frame()
    {
        // The seed "-5" starts with a dash yet must be taken as a value, not as the next option.
        var o = HostOptions.Parse(["--data-dir", "d", "--scene", "Showcase", "--seed", "-5", "--screenshot", "s.png"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("d", "Showcase", -5, "s.png", 1), (o.DataDir, o.Scene, o.Seed, o.Screenshot, o.Frames));
        Assert.False(o.Autoplay);
    }

    [Fact]
    public void Autoplay_stats_and_check_are_switches_without_a_value()
    {
        // "--frames" follows the switch directly: a switch that swallowed the next argument would
        // lose the 5.
        var o = HostOptions.Parse(["--autoplay", "--frames", "5"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Autoplay);
        Assert.False(o.Check);
        Assert.False(o.Stats);
        Assert.True(HostOptions.Parse(["--stats", "--frames", "5"], out _)!.Stats);
        Assert.Equal(5, o.Frames);
        Assert.True(HostOptions.Parse(["--check"], out _)!.Check);
    }

    /// <summary>
    /// For 1000 × 1000 the height allows 1000 / 320 = 3.125, so the scale is 3, the view 540 × 960
    /// and the margins (1000 - 540) / 2 = 230 and 20. Below scale 1 no whole number fits, and 90 ×
    /// 160 gets 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, 3f)]
    [InlineData(1000, 1000, 230, 20, 540, 960, 3f)]
    [InlineData(700, 700, 170, 30, 360, 640, 2f)]
    [InlineData(90, 160, 0, 0, 90, 160, 0.5f)]
    public void The_view_is_letterboxed_at_the_largest_whole_scale_that_fits(int w, int h, int x, int y, int vw, int vh, float scale)
    {
        var (view, s) = Letterbox.Fit(w, h, Screen.Width, Screen.Height);
        Assert.Equal((x, y, vw, vh, scale), (view.X, view.Y, view.Width, view.Height, s));
    }

    [Theory]
    [InlineData(500f, 500f, 90f, 160f)]
    [InlineData(230f, 980f, 0f, 0f)]
    [InlineData(770f, 20f, 180f, 320f)]
    public void Mouse_positions_in_a_letterboxed_window_become_view_pixels_from_the_bottom_left(float wx, float wy, float vx, float vy)
    {
        var (view, scale) = Letterbox.Fit(1000, 1000, Screen.Width, Screen.Height);
        // Window y runs down and view y runs up from the view's bottom edge at 20 + 960 = 980.
        // Window (500, 500) gives (500 - 230) / 3 = 90 and (980 - 500) / 3 = 160.
        var p = DesktopInput.ToView(new Microsoft.Xna.Framework.Vector2(wx, wy), view, scale);
        Assert.Equal(new Vector2(vx, vy), p);
    }
}
