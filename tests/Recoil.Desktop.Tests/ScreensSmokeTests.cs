using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

public sealed class ScreensSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-screens-" + Guid.NewGuid().ToString("N"));

    public ScreensSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private ViewShot Shoot(string scene, int frames)
    {
        var file = Path.Combine(dir, scene + ".png");
        var (code, output) = HostRun.Run("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--screenshot", file, "--data-dir", Path.Combine(dir, "data-" + scene));
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains($"Starting at scene \"{scene}\".", output);
        return ViewShot.Read(file);
    }

    [SkippableFact]
    public void The_death_screen_shows_the_kill_cam_picture_of_the_level_and_the_score()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var shot = Shoot("DeathDemo", 600);

        // "YOU DIED" in red at the top, over a panel that dims the play screen around the picture.
        Assert.True(shot.Count('8', 40, 8, 140, 26) > 40, "no title on the death screen");
        int aside = Stone(shot, 0, 40, 40, 200);
        Assert.True(aside < 20, $"the play screen beside the picture is not dimmed ({aside} stone pixels)");
        // The picture's frame (reference 504 × 896 at 0, +330) is 84 × 149 view pixels around (90, 105):
        // the level as it was, in its own colours.
        int tiles = Stone(shot, 50, 32, 130, 178);
        Assert.True(tiles > 400, $"the kill-cam picture shows {tiles} pixels of the level's stone");
        // The score in yellow at the end of its row.
        Assert.True(shot.Count('c', 100, 224, 160, 238) > 10, "no score on the death screen");
    }

    private static int Stone(ViewShot shot, int x0, int y0, int x1, int y1)
        => shot.Count('3', x0, y0, x1, y1) + shot.Count('4', x0, y0, x1, y1) + shot.Count('2', x0, y0, x1, y1);

    [SkippableFact]
    public void The_pause_options_controls_and_dialog_screens_draw_over_the_level()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var pause = Shoot("PauseDemo", 330);
        // "PAUSED" in white near the top, the selected "> RESUME <" in yellow below it.
        Assert.True(pause.Count('6', 20, 48, 160, 66) > 40, "no title on the pause screen");
        Assert.True(pause.Count('c', 20, 108, 160, 126) > 40, "no highlighted entry on the pause screen");

        var options = Shoot("OptionsDemo", 360);
        // "OPTIONS" in white higher than the pause title, the values in yellow down the right side.
        Assert.True(options.Count('6', 50, 30, 130, 46) > 40, "no title on the options screen");
        Assert.True(options.Count('c', 140, 70, 170, 185) > 40, "no option values on the options screen");

        // The controls: the same title place, each action's keys in grey under its name, no yellow values.
        var controls = Shoot("ControlsDemo", 400);
        Assert.True(controls.Count('6', 50, 30, 130, 46) > 40, "no title on the controls screen");
        Assert.True(controls.Count('4', 60, 85, 165, 95) > 20, "no keys under the first action");
        Assert.True(controls.Count('c', 140, 70, 170, 185) < 5, "the controls screen shows option values");

        // The retry question in white in a box over the pause screen.
        var dialog = Shoot("DialogDemo", 400);
        Assert.True(dialog.Count('6', 50, 132, 130, 144) > 20, "no question in the dialog");
        Assert.True(dialog.Count('c', 95, 160, 160, 178) > 20, "no highlighted answer in the dialog");
    }

    [SkippableFact]
    public void The_loop_cutscene_shows_its_shaft_and_words_and_the_lava_floods_the_set_piece_cave()
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        // 2.7 s in: the gold title and the white line over the shaft's stone walls on both sides.
        var loop = Shoot("LoopCutscene", 160);
        Assert.True(loop.Count('c', 10, 130, 170, 150) > 80, "no title in the loop cutscene");
        Assert.True(Stone(loop, 0, 0, 45, 320) > 1000 && Stone(loop, 135, 0, 180, 320) > 1000, "no shaft walls");

        // 5.5 s in: orange lava across the lower cave, the ledge above it dry.
        var lava = Shoot("LavaSetPiece", 330);
        Assert.True(lava.Count('b', 0, 240, 180, 300) > 2000, "no lava in the cave");
        Assert.True(lava.Count('b', 0, 0, 180, 200) < 50, "lava above the ledge");
    }
}
