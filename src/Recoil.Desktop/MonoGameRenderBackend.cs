/*
 * Turns a draw list's batches into GPU draw calls and keeps GPU copies of the textures they use.
 * Present and Capture both go through DrawInto, which gets each batch's texture from Upload, fills
 * one shared vertex array and draws it with indices built once in the constructor. Only Present
 * advances the frame counter that ages the cached textures, and it also starts the sweep that
 * frees old ones. The vertex array, the effect and the device's state are shared by both paths, so
 * their calls must not overlap.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Recoil.Engine.Rendering;
using Texture = Recoil.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Recoil.Desktop;

/// <summary>
/// Draws the engine's draw lists with the GPU: each batch is one indexed triangle list through a
/// BasicEffect, point-sampled, straight alpha. Frames go into a 180 × 320 target that the host
/// scales to the window; captures draw into a temporary target and read it back.
/// </summary>
internal sealed class MonoGameRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// Normal holds the pixels as given; White is made only when a flash batch first asks for it.
    /// LastUsed is a value of frameCount, not a clock time.
    /// </summary>
    private sealed class GpuTexture
    {
        public Texture2D? Normal;
        public Texture2D? White;
        public int Version = -1;
        public long LastUsed;
    }

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels get separate GPU copies. An
    /// entry keeps its Texture object alive until it is evicted.
    /// </summary>
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    private short[] indices = Array.Empty<short>();
    /// <summary>
    /// Every vertex number must fit a short: 32767 / 4 gives 8191 quads, whose vertices run from 0
    /// to 32763.
    /// </summary>
    private const int MaxQuadsPerCall = short.MaxValue / 4;
    private const int EvictAfterFrames = 600;
    private readonly List<Texture> unused = new();
    private long frameCount;

    public MonoGameRenderBackend(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        Frame = new RenderTarget2D(device, Screen.Width, Screen.Height, false, SurfaceFormat.Color, DepthFormat.None);
        BuildIndices(MaxQuadsPerCall);
    }

    /// <summary>The last presented frame at the view's size.</summary>
    public RenderTarget2D Frame { get; }

    public void Present(DrawList frame)
    {
        DrawInto(Frame, frame);
        // Counted after drawing, so a texture used in this frame has age 1 at the sweep and
        // survives it.
        if (++frameCount % EvictAfterFrames == 0) EvictUnused();
    }

    public Texture Capture(DrawList frame)
    {
        // DrawInto ends with the back buffer bound, so the caller's targets are remembered here
        // and bound again after the read.
        var previous = device.GetRenderTargets();
        using var target = new RenderTarget2D(device, frame.Width, frame.Height, false, SurfaceFormat.Color, DepthFormat.Depth24);
        DrawInto(target, frame);
        var result = new Texture(frame.Width, frame.Height, "capture");
        target.GetData(result.Pixels);
        device.SetRenderTargets(previous);
        result.Apply();
        return result;
    }

    private void DrawInto(RenderTarget2D target, DrawList frame)
    {
        device.SetRenderTarget(target);
        var bg = frame.Background;
        device.Clear(new XnaColor(bg.R, bg.G, bg.B, bg.A));
        // Set on every draw because the host's SpriteBatch leaves its own states on the device.
        // With no depth test, later quads cover earlier ones; with no culling, mirrored quads
        // still show.
        device.BlendState = BlendState.NonPremultiplied;
        device.SamplerStates[0] = SamplerState.PointClamp;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        // Positions are in target pixels, with the origin at the top left and y growing downwards.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, target.Width, target.Height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;

        var quads = frame.Quads;
        foreach (var batch in frame.Batches)
        {
            effect.Texture = Upload(batch.Texture, batch.Material == MaterialKind.FlashWhite);
            // A batch of 10000 quads takes two calls: 8191 from start 0, then 1809 from start
            // 8191.
            for (int start = 0; start < batch.Count; start += MaxQuadsPerCall)
            {
                int count = Math.Min(MaxQuadsPerCall, batch.Count - start);
                if (vertices.Length < count * 4) vertices = new VertexPositionColorTexture[count * 4];
                float iw = 1f / batch.Texture.Width, ih = 1f / batch.Texture.Height;
                for (int i = 0; i < count; i++)
                {
                    ref readonly var q = ref quads[batch.Start + start + i];
                    var c = q.Color;
                    // The vertex colour multiplies the texture, so a flash ignores the quad's tint
                    // but still fades with its alpha.
                    var color = batch.Material == MaterialKind.FlashWhite ? new XnaColor(1f, 1f, 1f, c.A) : new XnaColor(c.R, c.G, c.B, c.A);
                    float u0 = q.Source.X * iw, u1 = q.Source.Right * iw, v0 = q.Source.Y * ih, v1 = q.Source.Bottom * ih;
                    int v = i * 4;
                    vertices[v] = new VertexPositionColorTexture(new Vector3(q.TopLeft.X, q.TopLeft.Y, 0), color, new Vector2(u0, v0));
                    vertices[v + 1] = new VertexPositionColorTexture(new Vector3(q.TopRight.X, q.TopRight.Y, 0), color, new Vector2(u1, v0));
                    vertices[v + 2] = new VertexPositionColorTexture(new Vector3(q.BottomRight.X, q.BottomRight.Y, 0), color, new Vector2(u1, v1));
                    vertices[v + 3] = new VertexPositionColorTexture(new Vector3(q.BottomLeft.X, q.BottomLeft.Y, 0), color, new Vector2(u0, v1));
                }
                foreach (var pass in effect.CurrentTechnique.Passes)
                {
                    pass.Apply();
                    device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, count * 4, indices, 0, count * 2);
                }
            }
        }
        // Unbinds the target so that it can be read back or drawn as a texture.
        device.SetRenderTarget(null);
    }

    /// <summary>
    /// Uploads pixels only when the version differs from the one last sent. The white copy is
    /// derived from the same pixels, so it is dropped then and rebuilt on demand.
    /// </summary>
    private Texture2D Upload(Texture texture, bool white)
    {
        if (!textures.TryGetValue(texture, out var gpu)) textures[texture] = gpu = new GpuTexture();
        gpu.LastUsed = frameCount;
        if (gpu.Version != texture.Version || gpu.Normal is null)
        {
            gpu.Normal ??= new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            gpu.Normal.SetData(texture.Pixels);
            gpu.White?.Dispose();
            gpu.White = null;
            gpu.Version = texture.Version;
        }
        if (!white) return gpu.Normal;
        if (gpu.White is null)
        {
            // The flash material: the same silhouette in plain white.
            var pixels = new uint[texture.Pixels.Length];
            // Alpha sits in the top byte and is kept: 0x80402010 becomes 0x80ffffff.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = texture.Pixels[i] | 0x00ffffffu;
            gpu.White = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            gpu.White.SetData(pixels);
        }
        return gpu.White;
    }

    private void BuildIndices(int quads)
    {
        indices = new short[quads * 6];
        for (int i = 0; i < quads; i++)
        {
            // Two triangles share the diagonal from top left to bottom right: quad 1 has vertices
            // 4 to 7 and indices 4, 5, 6, 4, 6, 7.
            int v = i * 4, k = i * 6;
            indices[k] = (short)v;
            indices[k + 1] = (short)(v + 1);
            indices[k + 2] = (short)(v + 2);
            indices[k + 3] = (short)v;
            indices[k + 4] = (short)(v + 2);
            indices[k + 5] = (short)(v + 3);
        }
    }

    /// <summary>Frees GPU copies of textures not drawn for a while (old kill-cam pictures, for one).</summary>
    private void EvictUnused()
    {
        unused.Clear();
        // Sweeps come every 600 frames: a texture last used at count 599 goes at 1200 with age
        // 601, one used at 600 stays until 1800.
        foreach (var (texture, gpu) in textures)
            if (frameCount - gpu.LastUsed > EvictAfterFrames) unused.Add(texture);
        foreach (var texture in unused)
        {
            textures.Remove(texture, out var gpu);
            gpu!.Normal?.Dispose();
            gpu.White?.Dispose();
        }
    }

    /// <summary>
    /// The device belongs to the caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in textures.Values)
        {
            gpu.Normal?.Dispose();
            gpu.White?.Dispose();
        }
        textures.Clear();
        effect.Dispose();
        Frame.Dispose();
    }
}
