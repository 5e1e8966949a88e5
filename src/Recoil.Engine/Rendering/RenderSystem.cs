using Recoil.Engine.Core;

namespace Recoil.Engine.Rendering;

/// <summary>
/// A world's drawing: builds the frame from its renderers and canvases and hands it to the backend.
/// The host registers one with its GPU backend; without one, a headless backend is made on first use.
/// </summary>
public sealed class RenderSystem
{
    private readonly FrameBuilder builder = new();
    private readonly DrawList captureList = new();

    public RenderSystem(World world, IRenderBackend backend)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    public World World { get; }
    public IRenderBackend Backend { get; }

    /// <summary>How strongly the white flash material shows, 0 (not at all) to 1 (plain white): an accessibility setting.</summary>
    public float FlashStrength
    {
        get => flashStrength;
        set => flashStrength = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }
    private float flashStrength = 1f;

    /// <summary>The frame last built for the screen.</summary>
    public DrawList Frame { get; } = new();

    public static RenderSystem Of(World world)
    {
        var existing = world.Services.Get<RenderSystem>();
        if (existing is not null) return existing;
        var made = new RenderSystem(world, new HeadlessRenderBackend());
        world.Services.Register(made);
        return made;
    }

    /// <summary>Builds the screen's frame from the main camera (background only without one) and presents it.</summary>
    public DrawList RenderFrame()
    {
        BuildFrame();
        Backend.Present(Frame);
        return Frame;
    }

    public DrawList BuildFrame()
    {
        builder.Build(World, Camera.MainOf(World), Frame, Screen.Width, Screen.Height, overlays: true, flashStrength);
        return Frame;
    }

    /// <summary>Draws one camera's view into a new texture of the given size.</summary>
    public Texture Capture(Camera camera, int width, int height)
    {
        builder.Build(World, camera, captureList, width, height, overlays: false, flashStrength);
        return Backend.Capture(captureList);
    }
}
