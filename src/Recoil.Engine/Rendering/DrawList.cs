using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Engine.Rendering;

/// <summary>One textured quad in target pixels (origin top-left, y down); corners clockwise from the top-left.</summary>
public struct DrawQuad
{
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;

    /// <summary>Texture pixels the quad shows, from the texture's top-left.</summary>
    public RectInt Source;

    public Color Color;

    /// <summary>The renderer, image or label that made the quad: lets tests ask what is on screen.</summary>
    public Component? Owner;

    public readonly float MinX => MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X));
    public readonly float MaxX => MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X));
    public readonly float MinY => MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y));
    public readonly float MaxY => MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y));

    /// <summary>An axis-aligned quad from its top-left corner, <paramref name="w"/> by <paramref name="h"/>.</summary>
    public static DrawQuad Rect(float x, float y, float w, float h, RectInt source, Color color, Component? owner = null) => new()
    {
        TopLeft = new Vector2(x, y),
        TopRight = new Vector2(x + w, y),
        BottomRight = new Vector2(x + w, y + h),
        BottomLeft = new Vector2(x, y + h),
        Source = source,
        Color = color,
        Owner = owner,
    };
}

/// <summary>A run of consecutive quads sharing a texture and material: one draw call for the host.</summary>
public readonly record struct DrawBatch(Texture Texture, MaterialKind Material, int Start, int Count);

/// <summary>What one frame draws, back to front. Reused from frame to frame; it grows but never shrinks.</summary>
public sealed class DrawList
{
    private DrawQuad[] quads = new DrawQuad[256];
    private readonly List<DrawBatch> batches = new(64);

    public int Width { get; private set; } = Screen.Width;
    public int Height { get; private set; } = Screen.Height;
    public Color Background { get; private set; } = Color.Black;

    public int QuadCount { get; private set; }
    public ReadOnlySpan<DrawQuad> Quads => quads.AsSpan(0, QuadCount);
    public IReadOnlyList<DrawBatch> Batches => batches;

    public void Begin(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        Background = background;
        Array.Clear(quads, 0, QuadCount);
        QuadCount = 0;
        batches.Clear();
    }

    public void Add(Texture texture, MaterialKind material, in DrawQuad quad)
    {
        if (QuadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[QuadCount] = quad;
        if (batches.Count > 0 && batches[^1] is var last && ReferenceEquals(last.Texture, texture) && last.Material == material)
            batches[^1] = last with { Count = last.Count + 1 };
        else
            batches.Add(new DrawBatch(texture, material, QuadCount, 1));
        QuadCount++;
    }

    public void CopyTo(DrawList other)
    {
        other.Begin(Width, Height, Background);
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            for (int i = 0; i < batch.Count; i++) other.Add(batch.Texture, batch.Material, quads[batch.Start + i]);
        }
    }

    /// <summary>The quads a component made this frame, in drawing order.</summary>
    public int CountOwnedBy(Component owner)
    {
        int n = 0;
        foreach (ref readonly var q in Quads)
            if (ReferenceEquals(q.Owner, owner)) n++;
        return n;
    }

    /// <summary>Index of the first quad of a component, or -1.</summary>
    public int IndexOf(Component owner)
    {
        for (int i = 0; i < QuadCount; i++)
            if (ReferenceEquals(quads[i].Owner, owner)) return i;
        return -1;
    }
}

/// <summary>Draws frames for the player and captures off-screen pictures. The host's GPU backend or the headless one.</summary>
public interface IRenderBackend
{
    /// <summary>Shows a frame: clear to its background, then draw its batches in order.</summary>
    void Present(DrawList frame);

    /// <summary>Draws a frame off-screen and reads its pixels back.</summary>
    Texture Capture(DrawList frame);
}
