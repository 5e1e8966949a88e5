/*
 * Runs the game through HostRun in each boss scene and counts red pixels in the screenshot it
 * saves, inside a temporary folder that is deleted after each case.
 */
using Recoil.Engine.Rendering;

namespace Recoil.Desktop.Tests;

public sealed class BossArenaSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-boss-" + Guid.NewGuid().ToString("N"));

    public BossArenaSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableTheory]
    [InlineData("MelterArena")]
    [InlineData("BigFinArena")]
    [InlineData("SealzothArena")]
    [InlineData("SquidArena")]
    [InlineData("WormArena")]
    [InlineData("IcerArena")]
    public void A_boss_room_draws_the_boss_bar_across_the_top_once_the_fight_is_on(string scene)
    {
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var file = Path.Combine(dir, scene + ".png");

        // The single screenshot is all the test sees, so the fight must have begun within these
        // 150 frames. The data folder sits under dir, so Dispose removes it too.
        var (code, output) = HostRun.Run("--scene", scene, "--frames", "150", "--seed", "3", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"));

        // Checked before the screenshot is read, so a failed run reports its output, not a missing
        // file.
        Assert.True(code == 0, $"exit code {code}: {output}");
        var shot = ViewShot.Read(file);
        // The bar's red fill, most of the screen's width, a band below the hero's own bars.
        int red = shot.Count('8', 0, 36, Screen.Width, 44);
        Assert.True(red > 100, $"{scene}: {red} red pixels where the boss bar goes");
    }
}
