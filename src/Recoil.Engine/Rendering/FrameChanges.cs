namespace Recoil.Engine.Rendering;

/// <summary>
/// Tells whether a frame differs from the last one shown, so a host can leave a still screen (a
/// menu, a paused game) on the display instead of drawing and presenting it again sixty times a
/// second where vsync does not hold it back.
/// </summary>
public sealed class FrameChanges
{
    private readonly DrawList shown = new();
    private readonly List<int> versions = new(64);
    private bool any;

    /// <summary>True, and the frame is remembered as shown, if it differs from the last frame shown.</summary>
    public bool Changed(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (any && Same(frame)) return false;
        frame.CopyTo(shown);
        versions.Clear();
        foreach (var b in frame.Batches) versions.Add(b.Texture.Version);
        any = true;
        return true;
    }

    /// <summary>The next frame counts as changed (the window was resized or uncovered).</summary>
    public void Forget() => any = false;

    private bool Same(DrawList frame)
    {
        if (frame.Width != shown.Width || frame.Height != shown.Height || frame.Background != shown.Background) return false;
        if (frame.QuadCount != shown.QuadCount || frame.Batches.Count != shown.Batches.Count) return false;
        for (int i = 0; i < frame.Batches.Count; i++)
        {
            var a = frame.Batches[i];
            var b = shown.Batches[i];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.Material != b.Material || a.Start != b.Start || a.Count != b.Count) return false;
            // A texture drawn into since (a label's text, a picture) changes the frame too.
            if (a.Texture.Version != versions[i]) return false;
        }
        var now = frame.Quads;
        var then = shown.Quads;
        for (int i = 0; i < now.Length; i++)
        {
            ref readonly var p = ref now[i];
            ref readonly var q = ref then[i];
            if (p.TopLeft != q.TopLeft || p.TopRight != q.TopRight || p.BottomRight != q.BottomRight || p.BottomLeft != q.BottomLeft
                || p.Source != q.Source || p.Color != q.Color) return false;
        }
        return true;
    }
}
