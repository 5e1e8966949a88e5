/*
 * Paints a draw list into a texture in batch order, each quad as two triangles. Draw fills the
 * background and pairs the quad's corners with its source rectangle; Triangle then tests each
 * pixel centre, samples the texture and blends over what is already there. Later quads therefore
 * cover earlier ones.
 */
using System.Numerics;

namespace Recoil.Engine.Rendering;

/// <summary>
/// Draws a frame into a texture on the CPU with point sampling and straight-alpha blending, the
/// way the host's GPU path does: headless captures and pixel checks in tests.
/// </summary>
public static class SoftwareRasterizer
{
    public static void Draw(DrawList frame, Texture target)
    {
        Array.Fill(target.Pixels, frame.Background.WithAlpha(1f).Packed);
        var quads = frame.Quads;
        foreach (var batch in frame.Batches)
        {
            // A batch is a range of the frame's shared quad array.
            for (int i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                ref readonly var q = ref quads[i];
                var s = q.Source;
                // Texture coordinates are in texels, not 0 to 1.
                var uvTL = new Vector2(s.X, s.Y);
                var uvTR = new Vector2(s.Right, s.Y);
                var uvBR = new Vector2(s.Right, s.Bottom);
                var uvBL = new Vector2(s.X, s.Bottom);
                Triangle(target, batch.Texture, batch.Material, q.Color, q.TopLeft, q.TopRight, q.BottomRight, uvTL, uvTR, uvBR);
                Triangle(target, batch.Texture, batch.Material, q.Color, q.TopLeft, q.BottomRight, q.BottomLeft, uvTL, uvBR, uvBL);
            }
        }
        // Raises the texture's version, so users that compare it see the new pixels.
        target.Apply();
    }

    private static void Triangle(Texture target, Texture tex, MaterialKind material, Color tint, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        // Twice the signed area. Dividing by it below makes the weights of inside points positive
        // for either winding, so mirrored quads are drawn too. A near-zero area is skipped, as it
        // cannot be divided by.
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return;
        // The bounding box is clipped to the target, which keeps the pixel index in range; a
        // triangle wholly outside leaves an empty loop.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(target.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Barycentric weights: w0 is the share of corner a, w1 of b and w2 of c. They sum
                // to 1, and a negative one means the point lies outside.
                float w0 = Cross(c - b, p - b) / area, w1 = Cross(a - c, p - c) / area, w2 = 1f - w0 - w1;
                // Half-open edges: shared diagonals are drawn once.
                if (w0 < 0f || w1 < 0f || w2 < 0f || (w0 == 0f && w1 == 0f)) continue;
                var uv = ua * w0 + ub * w1 + uc * w2;
                // Rounding can put a coordinate just past the texture: in one 16 texels wide, 16
                // becomes 15.
                int tx = Math.Clamp((int)MathF.Floor(uv.X), 0, tex.Width - 1);
                int ty = Math.Clamp((int)MathF.Floor(uv.Y), 0, tex.Height - 1);
                var texel = tex.GetPixel(tx, ty);
                // The flash ignores the texel's and tint's colours and keeps the product of their
                // alphas.
                var src = material == MaterialKind.FlashWhite ? new Color(1f, 1f, 1f, texel.A * tint.A) : texel * tint;
                if (src.A <= 0f) continue;
                ref uint dst = ref target.Pixels[y * target.Width + x];
                var d = Color.FromPacked(dst);
                float ia = 1f - src.A;
                // Source over destination: white at alpha 0.25 on opaque black gives 0.25 in each
                // colour, and alpha 0.25 + 0.75 = 1.
                dst = new Color(src.R * src.A + d.R * ia, src.G * src.A + d.G * ia, src.B * src.A + d.B * ia, src.A + d.A * ia).Packed;
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
