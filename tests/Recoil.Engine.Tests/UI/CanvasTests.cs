/*
 * Checks canvas layout, draw order and text by rendering a frame and reading back its quads, whose
 * owner ties them to the element that drew them. The helpers build a canvas and hang elements
 * under it; RenderSystem then turns the tree into quads in view pixels. Sizes are given in
 * reference pixels, six to a view pixel, so expected values are the inputs divided by six. Quads
 * measure Y downwards from the top, while anchors, positions and screen rectangles measure it
 * upwards.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    /// <summary>
    /// Registers a tiny font whose advances are easy to add up: inked glyphs are 4 pixels wide plus
    /// 1 of spacing, the blank 2 plus 1. The pixel arrays must match width times height, 4 x 7 = 28
    /// and 2 x 7 = 14. There is no 'z', which lets a test reach the '?' fallback.
    /// </summary>
    public CanvasTests()
    {
        var font = new FontDefinition("pixel", 7, 1, 8);
        foreach (char c in "ab?")
            font.Glyphs.Add((c, new PixelImage(c.ToString(), 4, 7, Enumerable.Repeat(uint.MaxValue, 28).ToArray(), default)));
        font.Glyphs.Add((' ', new PixelImage("space", 2, 7, new uint[14], default)));
        AssetLibrary.FromImages([], [font]).RegisterInto(run.World);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Returns the object and not the component, since elements are attached to it as children.
    /// </summary>
    private GameObject Canvas(int order, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var go = run.World.CreateObject("canvas " + order);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        c.RenderMode = mode;
        return go;
    }

    /// <summary>
    /// The anchor is a fraction of the parent's rectangle, with (0, 0) at the bottom left and (1,
    /// 1) at the top right. The position leads from that point to the element's centre; position
    /// and size are in reference pixels.
    /// </summary>
    private T Element<T>(GameObject parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var go = run.World.CreateChild(parent, typeof(T).Name);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.AnchoredPosition = position;
        rt.Size = size;
        return go.AddComponent<T>();
    }

    [Fact]
    public void Elements_are_laid_out_in_reference_pixels_scaled_to_the_view_and_filled_from_the_left()
    {
        var canvas = Canvas(0);
        var bar = Element<Image>(canvas, new Vector2(0f, 1f), new Vector2(360f, -60f), new Vector2(600f, 60f));
        bar.FillAmount = 0.25f;
        var full = Element<Image>(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));

        var frame = RenderSystem.Of(run.World).RenderFrame();

        // 1080 x 1920 reference pixels on a 180 x 320 view: one view pixel is six reference pixels.
        var q = frame.Quads[frame.IndexOf(bar)];
        // The bar's centre is 360 right of and 60 below the top left corner, so (60, 10) in view
        // pixels. At 100 x 10 it spans 10 to 110 across and 5 to 15 down; a fill of 0.25 keeps the
        // left 25 pixels and the right edge moves to 35.
        Assert.Equal(new Vector2(10f, 5f), q.TopLeft);
        Assert.Equal(new Vector2(10f + 25f, 15f), q.BottomRight);
        var f = frame.Quads[frame.IndexOf(full)];
        Assert.Equal(Vector2.Zero, f.TopLeft);
        Assert.Equal(new Vector2(180f, 320f), f.BottomRight);
    }

    [Fact]
    public void Canvases_draw_after_the_world_by_sorting_order_and_children_over_parents()
    {
        var high = Canvas(10);
        var low = Canvas(-3);
        var camCanvas = Canvas(99, CanvasRenderMode.ScreenSpaceCamera);
        var cam = run.World.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        var world = run.World.CreateObject("sprite").AddComponent<SpriteRenderer>();
        world.Sprite = new Sprite("s", Texture.WhitePixel, new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var a = Element<Image>(high, Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
        var child = Element<Image>(a.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
        var b = Element<Image>(low, Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
        var c = Element<Image>(camCanvas, Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));

        var frame = RenderSystem.Of(run.World).RenderFrame();

        // Objects are created in a different order from the one expected, so creation order cannot
        // pass by accident. The camera canvas has the highest sorting order, 99, yet draws before
        // both overlay canvases: the render mode decides first, and the order ranks only canvases
        // of the same kind.
        Assert.Equal(new Component[] { world, c, b, a, child }, frame.Quads.ToArray().Select(q => q.Owner!).ToArray());
    }

    [Fact]
    public void A_label_draws_one_quad_per_inked_glyph_in_its_markup_colours_aligned_in_its_rect()
    {
        var canvas = Canvas(0);
        var label = Element<TextLabel>(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f));
        label.Text = "a <color=yellow>b</color>z";
        label.FontSize = 84f;
        label.Color = Palette.Get('5');

        var frame = RenderSystem.Of(run.World).RenderFrame();

        var quads = frame.Quads.ToArray().Where(q => q.Owner == label).ToArray();
        // Four characters are visible, but the blank has no ink and gives no quad. It still takes
        // up width, as the last assertion shows.
        Assert.Equal(3, quads.Length);
        Assert.Equal(Palette.Get('5'), quads[0].Color);
        Assert.Equal(Palette.Get('c'), quads[1].Color);
        // 84 reference pixels are 14 view pixels: glyphs at twice their size; 'z' is missing and drawn as '?'.
        Assert.Equal(14f, quads[0].BottomLeft.Y - quads[0].TopLeft.Y);
        // Advances of 'a', blank, 'b' and '?' at double size: 18 x 2 = 36. Centred on view column
        // 90, the text starts at 72, and 'b' follows at 72 + 10 + 6 = 88.
        float width = (5 + 3 + 5 + 5) * 2;
        Assert.Equal(MathF.Round(90f - width / 2f), quads[0].TopLeft.X);
        Assert.Equal(quads[0].TopLeft.X + 10f + 6f, quads[1].TopLeft.X);
    }

    [Fact]
    public void An_element_without_layout_fills_its_parent_and_a_hidden_branch_draws_nothing()
    {
        var canvas = Canvas(0);
        var panel = Element<Image>(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        // Has no RectTransform, so it must take over the panel's rectangle: 100 x 50 view pixels
        // centred on (90, 160), which ends at (140, 185).
        var fill = run.World.CreateChild(panel.GameObject, "fill").AddComponent<Image>();
        var hidden = Element<Image>(canvas, Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
        hidden.GameObject.SetActive(false);
        var off = Element<Image>(canvas, Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
        off.Enabled = false;

        var frame = RenderSystem.Of(run.World).RenderFrame();

        // Only the panel and its fill are left. The inactive object and the disabled component are
        // separate ways to hide an element, and neither may leave a quad behind.
        Assert.Equal(2, frame.QuadCount);
        Assert.Equal(frame.Quads[frame.IndexOf(panel)].TopLeft, frame.Quads[frame.IndexOf(fill)].TopLeft);
        Assert.Equal(new Vector2(140f, 185f), frame.Quads[frame.IndexOf(fill)].BottomRight);
    }

    [Fact]
    public void A_wrapping_label_breaks_at_the_last_blank_that_fits_and_keeps_newlines()
    {
        var canvas = Canvas(0);
        // 84 reference pixels are 14 view pixels: a glyph is 5 pixels with its spacing, a blank 3.
        var label = Element<TextLabel>(canvas, new Vector2(0f, 1f), new Vector2(200f, -200f), new Vector2(84f, 300f));
        label.Alignment = TextAnchor.UpperLeft;
        label.FontSize = 42f;
        label.WordWrap = true;
        // At scale 1 "ab" takes 10 of the 14 pixels and "ab a" would take 18, so the line breaks
        // at the blank. "aaaa" needs 20 and has no blank to break at.
        label.Text = "ab a\nb aaaa";

        var frame = RenderSystem.Of(run.World).RenderFrame();

        var quads = frame.Quads.ToArray().Where(q => q.Owner == label).ToArray();
        var rows = quads.Select(q => q.TopLeft.Y).Distinct().Order().ToArray();
        // "ab" | "a" (wrapped) | "b" (newline) | "aaaa" (one word wider than the line stays whole).
        Assert.Equal(4, rows.Length);
        // Blanks give no quads, so the count per row is the number of letters on that line.
        Assert.Equal([2, 1, 1, 4], rows.Select(y => quads.Count(q => q.TopLeft.Y == y)).ToArray());
        Assert.All(rows, y => Assert.Equal(quads.Where(q => q.TopLeft.Y == y).Min(q => q.TopLeft.X), quads[0].TopLeft.X));

        label.WordWrap = false;
        frame = RenderSystem.Of(run.World).RenderFrame();
        // Without wrapping only the newline still breaks the text, which leaves two rows. The same
        // label is rendered again, so the change must also replace the earlier layout.
        Assert.Equal(2, frame.Quads.ToArray().Where(q => q.Owner == label).Select(q => q.TopLeft.Y).Distinct().Count());
    }

    [Fact]
    public void An_elements_screen_rectangle_follows_its_parents_and_its_scale_and_takes_points_inside_it()
    {
        var canvas = Canvas(0);
        var panel = Element<Image>(canvas, new Vector2(0f, 0f), new Vector2(300f, 600f), new Vector2(600f, 600f));
        var card = Element<Image>(panel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(120f, 60f));
        card.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var r = card.RectTransform.ScreenRect()!.Value;

        // The panel spans view pixels 0-100 across and 50-150 up; the card (40 x 20 after scaling) centres 10 right of its middle.
        Assert.Equal(new UiRect(40f, 90f, 40f, 20f), r);
        Assert.True(card.RectTransform.Contains(new Vector2(41f, 91f)));
        Assert.False(card.RectTransform.Contains(new Vector2(39f, 91f)));
        // With no canvas above it there is nothing to measure against, so the result is null and
        // not an empty rectangle.
        Assert.Null(run.World.CreateObject("loose").AddComponent<RectTransform>().ScreenRect());
    }
}
