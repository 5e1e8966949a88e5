/*
 * Checks the layout of the replay viewer's overlay against the death screen that can appear
 * beneath it. A two-entry recording is played to its end, the death screen is spawned in the
 * game's world, and the viewer is updated once more so that it can react. Drawn then collects the
 * visible rectangles of both worlds, and no pair of them may overlap. The viewer draws into a
 * world of its own, which is why the two sides can be listed separately.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Desktop.Tests;

/// <summary>The replay viewer's own lines, headless: no window is needed to lay them out.</summary>
public sealed class ReplayViewerTests
{
    [Fact]
    public void Once_the_runs_death_screen_shows_the_viewers_lines_cover_none_of_its_picture_or_lines()
    {
        StartOfProcess.Restore();
        using var run = new HeadlessRunner(3);
        run.LoadAssets();
        GameContent.Register(run.World);
        var start = new ReplayStart(SimulationVersion.Current, "test", CharacterNames.Standard, "", 3, false, "", LevelScenes.Level1, 0, 0, 0);
        var outcome = new ReplayOutcome(2, 32, 0, "1-1", 1, 0, "", "", DateTime.UnixEpoch);
        var playback = new ReplayPlayback(run.World, new Replay(start, outcome, new InputRecording([0, 0])));
        var overlay = new World(0);
        run.World.MakeCurrent();
        var viewer = new ReplayViewer(playback, overlay);

        // One step per call, so two updates use up the two recorded entries and the playback is
        // finished.
        viewer.Update(0, windowActive: false, oneStepPerCall: true);
        viewer.Update(0, windowActive: false, oneStepPerCall: true);
        Assert.True(playback.Finished);
        Assert.Contains(Drawn(overlay), d => d.Name == "Status");

        var death = run.World.Spawn(ScreenContent.DeathScreen, Vector3.Zero, Quaternion.Identity);
        // Gives the death screen two seconds of game time to come in; the viewer is updated only
        // after that, so it lays itself out against the finished screen.
        run.StepSeconds(2f);
        viewer.Update(0, windowActive: false, oneStepPerCall: true);

        // The panel is left out of the comparison; only the picture and the lines on it must stay
        // uncovered.
        var screen = Drawn(run.World, under: death).Where(d => d.Name != "Panel").ToList();
        // Without these two checks an empty list would let the overlap test pass with nothing
        // compared.
        Assert.Contains(screen, d => d.Name == "KillCamPicture");
        Assert.Contains(screen, d => d.Name == "TakenCards");
        var own = Drawn(overlay);
        foreach (var mine in own)
            foreach (var theirs in screen)
                Assert.False(Overlap(mine.Rect, theirs.Rect), $"the viewer's {mine.Name} {mine.Rect} covers the death screen's {theirs.Name} {theirs.Rect}");
        // It still says where it is and how to leave.
        Assert.Contains(own, d => d.Name == "EndStatus");
    }

    /// <summary>What a world's canvases draw: images by their rectangle, texts by their lines' height.</summary>
    private static List<(string Name, UiRect Rect)> Drawn(World world, GameObject? under = null)
    {
        var found = new List<(string, UiRect)>();
        var graphics = new List<Graphic>();
        world.FindObjectsOfType(graphics);
        foreach (var g in graphics)
        {
            if (under is not null && !Within(g.Transform, under)) continue;
            // Skips what leaves no mark on the picture: disabled graphics, fully transparent ones
            // and those without a screen rectangle.
            if (!g.IsActiveAndEnabled || g.Color.A == 0f || g.GetComponent<RectTransform>()?.ScreenRect() is not { } r) continue;
            if (g is TextLabel t)
            {
                if (t.Text.Length == 0) continue;
                // A label's box can be much taller than its text, so it is narrowed to the font's
                // height around its middle. Font sizes refer to a height of 1920: in a view 320
                // high, size 48 is 8 pixels, and a box centred on 100 becomes 96 to 104.
                float middle = r.Y + r.Height / 2f, half = t.FontSize * Screen.Height / 1920f / 2f;
                r = new UiRect(r.X, middle - half, r.Width, 2f * half);
            }
            found.Add((g.GameObject.Name, r));
        }
        return found;
    }

    private static bool Within(Transform t, GameObject root)
    {
        // The walk starts at the transform itself, so the root counts as being within itself.
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject == root) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: heights 0
    /// to 10 and 10 to 20 are apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
