/*
 * Checks the path from sprites in a world to the quads, batches and pixels of a frame. The
 * constructor adds a main camera at the origin and a one-colour texture; `Sprite` adds renderers
 * that share it. Tests then build a frame through the world's `RenderSystem` and inspect its
 * quads, or let the camera render into a texture and read pixels. The numbers rest on a view of
 * 180 by 320 pixels at 32 pixels a unit, centred on the camera. Two tests also require that
 * repeated frames allocate nothing.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly Texture texture = new(16, 16, "test");

    public DrawListTests()
    {
        var cam = run.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = Palette.Get('1');
        Array.Fill(texture.Pixels, Palette.Get('8').Packed);
    }

    public void Dispose() => run.Dispose();

    private SpriteRenderer Sprite(string name, Vector3 at, string layer = "Default", int order = 0)
    {
        var go = run.World.CreateObject(name);
        go.Transform.Position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(name, texture, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    [Fact]
    public void Renderers_are_drawn_by_sorting_layer_then_order_then_creation()
    {
        // The first created is drawn last, since the layer outranks both the order and the
        // creation. `late` and `early` tie on layer and order, and `late` was created first, so it
        // comes first.
        var front = Sprite("front", Vector3.Zero, "Foreground", -5);
        var late = Sprite("late", Vector3.Zero, "Default", 2);
        var back = Sprite("back", Vector3.Zero, "Background", 100);
        var early = Sprite("early", Vector3.Zero, "Default", 2);
        var low = Sprite("low", Vector3.Zero, "Default", -1);

        var frame = RenderSystem.Of(run.World).RenderFrame();

        var owners = frame.Quads.ToArray().Select(q => q.Owner).ToArray();
        Assert.Equal(new Component[] { back, low, late, early, front }, owners);
        // All five share a texture and a material, so changes of sorting layer or order do not
        // split the batch.
        Assert.Single(frame.Batches);
    }

    [Fact]
    public void A_sprite_lands_where_the_camera_puts_it_and_disabled_or_off_screen_ones_are_not_drawn()
    {
        var centre = Sprite("centre", Vector3.Zero);
        var right = Sprite("right", new Vector3(1f, -2f, 0f));
        var hidden = Sprite("hidden", Vector3.Zero);
        hidden.Enabled = false;
        var inactive = Sprite("inactive", Vector3.Zero);
        inactive.GameObject.SetActive(false);
        Sprite("far away", new Vector3(50f, 0f, 0f));

        var frame = RenderSystem.Of(run.World).RenderFrame();

        Assert.Equal(2, frame.QuadCount);
        var c = frame.Quads[frame.IndexOf(centre)];
        // The 16-pixel sprite is centred on (90, 160), so its edges lie 8 pixels out.
        Assert.Equal(new Vector2(82f, 152f), c.TopLeft);
        Assert.Equal(new Vector2(98f, 168f), c.BottomRight);
        var r = frame.Quads[frame.IndexOf(right)];
        // x is 90 + 32 - 8 = 114 and y is 160 + 64 - 8 = 216: quads measure y downwards, so a
        // sprite lower in the world has a larger y.
        Assert.Equal(new Vector2(114f, 216f), r.TopLeft);
    }

    [Fact]
    public void Flipping_and_negative_scale_mirror_the_quad_and_the_flash_material_gets_its_own_batch()
    {
        var plain = Sprite("plain", Vector3.Zero);
        var flipped = Sprite("flipped", Vector3.Zero);
        flipped.FlipX = true;
        var mirrored = Sprite("mirrored", Vector3.Zero);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        mirrored.Material = Material.FlashWhite;

        var frame = RenderSystem.Of(run.World).RenderFrame();

        Assert.Equal(82f, frame.Quads[0].TopLeft.X);
        // A mirrored quad swaps its corners: `TopLeft` holds the right edge, 98, where the plain
        // one has 82. Flipping and a negative scale give the same result.
        Assert.Equal(98f, frame.Quads[1].TopLeft.X);
        Assert.Equal(98f, frame.Quads[2].TopLeft.X);
        Assert.Equal(2, frame.Batches.Count);
        Assert.Equal(MaterialKind.FlashWhite, frame.Batches[1].Material);
        _ = plain;
    }

    /// <summary>
    /// At full strength the white silhouette replaces the sprite; in between, the sprite is drawn
    /// first and the silhouette over it with the strength as its alpha; at zero no silhouette is
    /// drawn.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { MaterialKind.FlashWhite }, 1f)]
    [InlineData(0.5f, new[] { MaterialKind.Default, MaterialKind.FlashWhite }, 0.5f)]
    [InlineData(0f, new[] { MaterialKind.Default }, 0f)]
    public void A_weaker_flash_setting_draws_the_sprite_with_a_fainter_white_silhouette_over_it(float strength, MaterialKind[] drawn, float whiteAlpha)
    {
        var hit = Sprite("hit", Vector3.Zero);
        hit.Material = Material.FlashWhite;
        var render = RenderSystem.Of(run.World);
        render.FlashStrength = strength;

        var frame = render.RenderFrame();

        Assert.Equal(drawn, frame.Batches.Select(b => b.Material).ToArray());
        // The silhouette, where there is one, is the last quad. At strength 0 the last quad is the
        // sprite itself, so its alpha says nothing about the flash.
        if (whiteAlpha > 0f) Assert.Equal(whiteAlpha, frame.Quads[frame.QuadCount - 1].Color.A, 3);
    }

    [Fact]
    public void Camera_conversions_are_inverse_and_follow_the_camera()
    {
        var cam = Camera.MainOf(run.World)!;
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        Assert.Equal(new Vector3(90f, 160f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 10f, 0f)));
        // x is -90 / 32 = -2.8125 and y is 10 - 160 / 32 = 5. Screen points thus measure y upwards
        // from the bottom left, unlike the quads of a frame.
        Assert.Equal(new Vector2(-2.8125f, 5f), cam.ScreenToWorldPoint(new Vector2(0f, 0f)));
        var p = new Vector3(1.25f, 7.5f, 0f);
        // The z of the screen point carries the distance from the camera, here 10, which is what
        // lets the way back restore the world z of 0.
        Assert.Equal(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
    }

    [Fact]
    public void Rendering_a_camera_into_a_texture_reads_back_the_pixels_the_player_would_see()
    {
        Sprite("red square", Vector3.Zero);
        var line = run.World.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2f, -3f, 0f), new Vector3(2f, -3f, 0f)]);
        line.Width = 0.25f;
        line.StartColor = line.EndColor = Palette.Get('c');

        var cam = Camera.MainOf(run.World)!;
        var rt = new RenderTexture(Screen.Width, Screen.Height);
        cam.TargetTexture = rt;
        cam.Render();
        cam.TargetTexture = null;
        // `ReadPixels` copies from the active render texture, so this has to be set first. It is
        // global state and is cleared afterwards so that it does not reach other tests.
        RenderTexture.Active = rt;
        var shot = new Texture(Screen.Width, Screen.Height);
        shot.ReadPixels(new RectInt(0, 0, Screen.Width, Screen.Height), 0, 0);
        shot.Apply();
        RenderTexture.Active = null;
        // The full name is needed because the helper method `Sprite` hides the type of that name
        // inside this class.
        var sprite = Recoil.Engine.Rendering.Sprite.Create(shot, new RectInt(0, 0, Screen.Width, Screen.Height), Vector2.Zero);

        Assert.Equal(Palette.Get('8'), shot.GetPixel(90, 160));
        Assert.Equal(Palette.Get('1'), shot.GetPixel(10, 10));
        // The line lies 3 units below the centre, 96 pixels further down, as pixel rows count from
        // the top.
        Assert.Equal(Palette.Get('c'), shot.GetPixel(90, 160 + 96));
        Assert.Equal(new Vector2(180f / 32f, 10f), sprite.Size);
    }

    [Fact]
    public void A_camera_draws_only_the_object_layers_of_its_culling_mask()
    {
        var hidden = Sprite("red square", Vector3.Zero);
        hidden.GameObject.Layer = 5;
        var cam = Camera.MainOf(run.World)!;
        Assert.Equal(Palette.Get('8'), Shot(cam).GetPixel(90, 160));

        // Clears bit 5 alone. The mask goes by the object's layer, not the sorting layer, so
        // moving the object to layer 4 brings it back.
        cam.CullingMask = ~(1 << 5);
        Assert.Equal(Palette.Get('1'), Shot(cam).GetPixel(90, 160));
        hidden.GameObject.Layer = 4;
        Assert.Equal(Palette.Get('8'), Shot(cam).GetPixel(90, 160));
    }

    /// <summary>
    /// Makes a new target for each call, so a later shot cannot overwrite an earlier one. The
    /// texture is fetched before the target is cleared, since it is reached through the camera.
    /// </summary>
    private static Texture Shot(Camera cam)
    {
        cam.TargetTexture = new RenderTexture(Screen.Width, Screen.Height);
        cam.Render();
        var shot = cam.TargetTexture.Texture;
        cam.TargetTexture = null;
        return shot;
    }

    [Fact]
    public void A_steady_scene_builds_its_frame_without_allocating()
    {
        // The orders fall as creation goes on, so sorting has real work to do in the measured
        // frames.
        for (int i = 0; i < 50; i++) Sprite("s" + i, new Vector3(i % 5, i / 10, 0f), order: 50 - i);
        var system = RenderSystem.Of(run.World);
        // Two frames are built before measuring, so that one-time costs such as growing buffers
        // are not counted.
        system.RenderFrame();
        system.RenderFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) system.RenderFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_frame_counts_as_changed_only_when_a_quad_moves_recolours_or_its_texture_is_drawn_into()
    {
        var sr = Sprite("still", Vector3.Zero);
        var render = RenderSystem.Of(run.World);
        // Compares each frame with the one it was given before, so the calls depend on their
        // order; the first has nothing to compare with and counts as changed.
        var changes = new FrameChanges();
        Assert.True(changes.Changed(render.BuildFrame()));
        Assert.False(changes.Changed(render.BuildFrame()));

        sr.Transform.Position = new Vector3(0.1f, 0f, 0f);
        Assert.True(changes.Changed(render.BuildFrame()));
        Assert.False(changes.Changed(render.BuildFrame()));

        sr.Color = Palette.Get('3');
        Assert.True(changes.Changed(render.BuildFrame()));

        // No pixel differs here: applying the texture is enough to mark the frame as changed.
        texture.Apply();
        Assert.True(changes.Changed(render.BuildFrame()));

        Sprite("second", Vector3.Zero);
        Assert.True(changes.Changed(render.BuildFrame()));
        Assert.False(changes.Changed(render.BuildFrame()));

        // Drops the remembered frame, so an identical one counts as changed again.
        changes.Forget();
        Assert.True(changes.Changed(render.BuildFrame()));
    }

    [Fact]
    public void The_stats_overlay_puts_a_box_and_one_quad_a_character_over_the_frame_without_allocating()
    {
        var font = new Recoil.Engine.UI.PixelFont("test", texture, 7, 8);
        font.Add('A', new Recoil.Engine.UI.Glyph(new RectInt(0, 0, 5, 7), 6));
        var overlay = new Recoil.Engine.UI.StatsOverlay(font);
        // Formats straight into the overlay's own buffer and so creates no string; it returns
        // false if the text does not fit. `SetLength` must follow, to tell the overlay how many
        // characters are valid, five here including the line break.
        Assert.True(overlay.Buffer.TryWrite($"AA\nA{7}", out int written));
        overlay.SetLength(written);
        var frame = RenderSystem.Of(run.World).BuildFrame();
        int before = frame.QuadCount;
        overlay.AppendTo(frame);
        // One box and four characters; the line break gets no quad.
        Assert.Equal(before + 1 + 4, frame.QuadCount);
        var box = frame.Quads[before];
        // Two glyphs wide and two lines tall, with a margin of 2 on each side.
        Assert.Equal((0f, 0f, 16f, 20f), (box.MinX, box.MinY, box.MaxX, box.MaxY));
        var secondLine = frame.Quads[before + 3];
        Assert.Equal((2f, 10f), (secondLine.MinX, secondLine.MinY));

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Each call adds its quads to the same frame again, so the frame keeps growing while the
        // test requires zero allocated bytes.
        for (int i = 0; i < 10; i++) overlay.AppendTo(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
