/*
 * Checks that a floating text spawned near the edge of the view is shifted so that it can be read
 * whole. The test loads the first level, waits until the hero stands, and spawns the text prefab
 * at a chosen fraction of the view's width. Extent then works out the text's left and right ends
 * in canvas units, which must both lie within half the view's width of its centre.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Presentation;

public sealed class WorldLabelTests : GameTest
{
    /// <summary>Where a floating text is drawn, in canvas units from the view's centre, and the view's half width.</summary>
    private static (float Left, float Right, float HalfView) Extent(HeadlessRunner run, Recoil.Engine.Core.GameObject text)
    {
        var cam = Camera.MainOf(run.World)!;
        var canvas = text.GetComponent<Canvas>()!;
        var label = text.GetComponentInChildren<TextLabel>()!;
        var font = run.World.Resources.LoadAsset<PixelFont>(TextLabel.DefaultFontPath)!;
        // Measure gives font pixels; FontSize / Height scales them to canvas units, and half of
        // that is the reach to either side of the anchor.
        float half = font.Measure(label.Text) * label.FontSize / font.Height * 0.5f;
        float x = label.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X;
        // Canvas units are set by the height, so the width is scaled by it too: a view of 1920 by
        // 1080 with a reference height of 270 has a half width of 960 * 270 / 1080 = 240.
        return (x - half, x + half, cam.PixelWidth * 0.5f * canvas.ReferenceResolution.Y / cam.PixelHeight);
    }

    /// <summary>
    /// Close to the left edge, in the middle, and close to the right edge.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.5f)]
    [InlineData(0.98f)]
    public void The_cursed_unlock_text_over_a_hero_by_a_wall_stays_whole_in_view(float across)
    {
        using var run = new HeadlessRunner(3);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        RenderSystem.Of(run.World);
        run.LoadScene(LevelScenes.Level1);
        PlayerTouch? Hero() => run.World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
        run.StepUntil(() => Hero() is { isSpawning: false, grounded: true }, 900, "the start of the level");

        // Where the first death shows it: over the hero, here at a point of the view's width.
        var cam = Camera.MainOf(run.World)!;
        var at = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth * across, cam.PixelHeight * 0.5f, 0f));
        var text = run.World.Spawn(run.World.Resources.Load("Prefabs/World/CustomTextCursedUnlocked")!, at with { Z = 0f });
        run.Step(2);
        var (left, right, halfView) = Extent(run, text);
        Assert.Equal("CURSED UNLOCKED", text.GetComponentInChildren<TextLabel>()!.Text);
        Assert.InRange(left, -halfView, halfView);
        Assert.InRange(right, -halfView, halfView);
    }
}
