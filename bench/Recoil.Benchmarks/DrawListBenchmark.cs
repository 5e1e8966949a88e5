/*
 * Fills one world with sprites and labels in Setup, then measures how long the render system takes
 * to turn that world into a draw list. Setup ends with one step and one rendered frame, which
 * gives the backend a last frame to report on. Neither benchmark steps the world, so no game time
 * passes between measured frames. BuildFrame stops at the list, while BuildAndPresentFrame goes
 * through RenderFrame and reads the result back from the backend.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Benchmarks;

/// <summary>
/// Building one frame's draw list through the headless backend: 3,000 sprites (a few textures and
/// sorting orders, some flashing white) and 200 labels with colour markup on a canvas. The batch
/// count is printed once; time and bytes allocated are per frame.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private HeadlessRunner run = null!;
    private RenderSystem system = null!;
    private HeadlessRenderBackend backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        var folder = AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("No assets folder.");
        var assets = AssetLibrary.Load(folder, run.World.Log);
        assets.RegisterInto(run.World);
        backend = new HeadlessRenderBackend();
        system = new RenderSystem(run.World, backend);
        run.World.Services.Register(system);

        var cam = run.World.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        // Ordinal sorting makes the pick independent of dictionary order and culture. At least one
        // sprite must exist, or the modulo by names.Length below divides by zero.
        var names = assets.Sprites.Keys.Order(StringComparer.Ordinal).Take(20).ToArray();
        var other = new Texture(64, 64, "other");
        var otherSprite = new Sprite("other", other, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var random = run.World.CosmeticRandom;
        for (int i = 0; i < 3000; i++)
        {
            var go = run.World.CreateObject("Sprite " + i);
            go.Transform.Position = new Vector3(random.Range(-2.8f, 2.8f), random.Range(-5f, 5f), 0f);
            var sr = go.AddComponent<SpriteRenderer>();
            // Every tenth sprite, 300 in all, uses the second texture. With a full 20 names,
            // indices 0 and 10 fall only on those sprites, so 18 names are drawn: i = 27 takes
            // names[7].
            sr.Sprite = i % 10 == 0 ? otherSprite : assets.GetSprite(names[i % names.Length]);
            sr.SortingOrder = i % 7;
            // Multiples of 50 are multiples of 10 too, so the 60 flashing sprites all show
            // otherSprite.
            if (i % 50 == 0) sr.Material = Material.FlashWhite;
        }
        var canvas = run.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 200; i++)
        {
            var label = run.World.CreateChild(canvas, "Label " + i);
            var rect = label.AddComponent<RectTransform>();
            rect.Anchor = new Vector2(random.Value, random.Value);
            rect.Size = new Vector2(600f, 60f);
            label.AddComponent<TextLabel>().Text = $"Lv <color=yellow>{i}</color> x<color=#b8334a>3</color>";
        }
        run.Step();
        system.RenderFrame();
        Console.WriteLine($"// {backend.LastFrame.QuadCount} quads in {backend.LastFrame.Batches.Count} batches per frame");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    /// <summary>
    /// The count is returned so that the work has a result BenchmarkDotNet consumes.
    /// </summary>
    [Benchmark]
    public int BuildFrame() => system.BuildFrame().Batches.Count;

    [Benchmark]
    public int BuildAndPresentFrame()
    {
        system.RenderFrame();
        return backend.LastFrame.Batches.Count;
    }
}
