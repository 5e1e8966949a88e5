namespace Recoil.Engine.Rendering;

/// <summary>Records the last presented frame for tests; captures draw in software.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public DrawList LastFrame { get; } = new();
    public int FramesPresented { get; private set; }

    public void Present(DrawList frame)
    {
        frame.CopyTo(LastFrame);
        FramesPresented++;
    }

    public Texture Capture(DrawList frame)
    {
        var target = new Texture(frame.Width, frame.Height, "capture");
        SoftwareRasterizer.Draw(frame, target);
        return target;
    }
}
