/*
 * Builds one frame's draw list from the world's renderers and root canvases. Build stores the
 * target list, size, camera mapping and flash strength in fields, then DrawWorld and DrawCanvases
 * filter, sort and walk the components. Each component's Emit calls back into AddWorldQuad or
 * AddScreenRect, which read those fields, so both are usable only while Build runs. World corners
 * pass through ToPixels and UI rectangles arrive in pixels already; both end in Add, which handles
 * the flash material.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.UI;

namespace Recoil.Engine.Rendering;

/// <summary>
/// Turns a world into a draw list: world renderers sorted by layer, order and creation, then the
/// canvases by sorting order, each drawn in hierarchy order. Renderers and canvases come from the
/// world's type index; buffers are kept between frames, so a steady scene allocates nothing.
/// </summary>
internal sealed class FrameBuilder
{
    /// <summary>
    /// Scratch buffers that only grow. Slots are set to null once drawn, so the arrays don't keep
    /// components alive between frames.
    /// </summary>
    private SortItem[] items = new SortItem[256];
    private Canvas[] canvases = new Canvas[8];
    private DrawList list = null!;
    private Vector2 cameraCenter;
    private float pixelsPerUnit;
    private int width, height;
    /// <summary>
    /// The component now emitting, set just before its Emit and stamped on each quad it adds.
    /// </summary>
    private Component? owner;
    private float flash = 1f;

    private struct SortItem
    {
        public int Layer;
        public int Order;
        public long Sequence;
        public Renderer Renderer;
    }

    // A cached Comparison: sorting through an IComparer makes a delegate on every call.
    private static readonly Comparison<SortItem> ItemOrder = static (a, b) =>
        {
            // Layer outranks order: layer 1 with order 5 draws before layer 2 with order -3.
            // Span.Sort is not stable, so the sequence must settle ties, or equal renderers could
            // swap places between frames.
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        };

    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        {
            // The render mode's enum value comes first, so SortingOrder ranks canvases only within
            // one mode.
            int c = a.RenderMode.CompareTo(b!.RenderMode);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.DrawSequence.CompareTo(b.DrawSequence);
        };

    /// <summary>
    /// Without a camera the list gets a black background and, if overlays is true, the overlay
    /// canvases. With overlays false, as for a capture, canvases tied to this very camera are the
    /// only ones drawn.
    /// </summary>
    public void Build(World world, Camera? camera, DrawList target, int targetWidth, int targetHeight, bool overlays, float flashStrength = 1f)
    {
        list = target;
        flash = flashStrength;
        width = targetWidth;
        height = targetHeight;
        target.Begin(width, height, camera?.BackgroundColor ?? Color.Black);
        if (camera is not null)
        {
            var c = camera.Transform.Position;
            cameraCenter = new Vector2(c.X, c.Y);
            pixelsPerUnit = camera.PixelsPerUnitFor(height);
            DrawWorld(world, camera.CullingMask);
        }
        // Canvases come after the world because later quads cover earlier ones.
        DrawCanvases(world, camera, overlays);
        owner = null;
        list = null!;
    }

    private void DrawWorld(World world, int cullingMask)
    {
        var renderers = world.Index.OfType(typeof(Renderer));
        // Nothing is copied on growth, as the buffer holds nothing of use between frames. Doubling
        // keeps growth rare: 300 renderers against 256 slots give 512.
        if (items.Length < renderers.Count) items = new SortItem[Math.Max(renderers.Count, items.Length * 2)];
        int n = 0;
        foreach (var c in renderers)
        {
            var r = (Renderer)c;
            // The culling mask has one bit per object layer: layer 3 is drawn only if bit 8 is
            // set.
            if (!r.Awoken || !r.IsActiveAndEnabled || (cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            items[n++] = new SortItem { Layer = r.SortingLayerValue, Order = r.SortingOrder, Sequence = r.DrawSequence, Renderer = r };
        }
        // Only the first n slots are filled; the comparison would fail on nothing but sort stale
        // entries in if the whole array were passed.
        items.AsSpan(0, n).Sort(ItemOrder);
        for (int i = 0; i < n; i++)
        {
            owner = items[i].Renderer;
            items[i].Renderer.Emit(this);
            items[i].Renderer = null!;
        }
    }

    private void DrawCanvases(World world, Camera? camera, bool overlays)
    {
        var all = world.Index.OfType(typeof(Canvas));
        if (all.Count == 0) return;
        if (canvases.Length < all.Count) canvases = new Canvas[Math.Max(all.Count, canvases.Length * 2)];
        int n = 0;
        foreach (var component in all)
        {
            var c = (Canvas)component;
            // A nested canvas is not a root of its own: DrawUiTree doesn't stop at child canvases,
            // so its graphics come out with the tree above it.
            if (!c.Awoken || !c.IsActiveAndEnabled || c.IsNested) continue;
            // Overlay canvases follow the overlays flag alone. Other modes need a camera: one with
            // no camera assigned follows the flag too, and one with a camera is drawn only when
            // that same camera is being built.
            bool wanted = c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay
                ? overlays
                : camera is not null && (c.WorldCamera is null ? overlays : ReferenceEquals(c.WorldCamera, camera));
            if (wanted) canvases[n++] = c;
        }
        canvases.AsSpan(0, n).Sort(CanvasOrder);
        for (int i = 0; i < n; i++)
        {
            var canvas = canvases[i];
            float scale = canvas.ScaleFor(width, height);
            // The root covers the whole target; its own RectTransform is not consulted.
            DrawUiTree(canvas.GameObject, new UiRect(0f, 0f, width, height), scale, isRoot: true);
            canvases[i] = null!;
        }
    }

    /// <summary>
    /// Draws an object's graphics before its children, so children cover parents and later siblings
    /// cover earlier ones. An inactive object hides its whole subtree.
    /// </summary>
    private void DrawUiTree(GameObject go, UiRect parent, float scale, bool isRoot)
    {
        if (!go.ActiveSelf) return;
        // Without a RectTransform an element fills its parent.
        var rect = parent;
        var components = go.Components;
        if (!isRoot)
        {
            // The rectangle is settled in a pass of its own, so a graphic listed before the
            // RectTransform still gets the resolved one. The first RectTransform not destroyed
            // wins.
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectTransform rt && !rt.IsDestroyed)
                {
                    rect = rt.Resolve(parent, scale);
                    break;
                }
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            // A disabled graphic hides only itself; the walk still goes on to the children.
            if (components[i] is Graphic g && g.Awoken && g.Enabled && !g.IsDestroyed)
            {
                owner = g;
                g.Emit(this, rect, scale);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawUiTree(children[i].GameObject, rect, scale, isRoot: false);
    }

    // ---------------------------------------------------------------- quads

    /// <summary>A quad given by world-space corners; skipped when it is wholly off the target.</summary>
    public void AddWorldQuad(Texture texture, MaterialKind material, RectInt source, Color color, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        var q = new DrawQuad
        {
            TopLeft = ToPixels(tl),
            TopRight = ToPixels(tr),
            BottomRight = ToPixels(br),
            BottomLeft = ToPixels(bl),
            Source = source,
            Color = color,
            Owner = owner,
        };
        // Tests the quad's bounds in pixels, so a quad that partly overlaps or just touches the
        // edge is kept whole.
        if (q.MaxX < 0f || q.MinX > width || q.MaxY < 0f || q.MinY > height) return;
        Add(texture, material, q);
    }

    // A weaker flash is the sprite itself with the white silhouette faded over it.
    private void Add(Texture texture, MaterialKind material, in DrawQuad q)
    {
        if (material != MaterialKind.FlashWhite || flash >= 1f)
        {
            list.Add(texture, material, q);
            return;
        }
        // With flash 0.25 the plain quad goes in first at full strength, then a white one with a
        // quarter of its alpha. The order matters, as the white must blend over the sprite. At 0
        // only the plain quad is added.
        list.Add(texture, MaterialKind.Default, q);
        if (flash <= 0f) return;
        var white = q;
        white.Color = q.Color with { A = q.Color.A * flash };
        list.Add(texture, MaterialKind.FlashWhite, white);
    }

    /// <summary>An axis-aligned quad in target pixels from its top-left corner (y down).</summary>
    public void AddScreenRect(Texture texture, MaterialKind material, RectInt source, Color color, float x, float y, float w, float h)
    {
        // Empty or negative sizes are dropped as well as rectangles wholly off the target.
        if (x + w < 0f || x > width || y + h < 0f || y > height || w <= 0f || h <= 0f) return;
        Add(texture, material, DrawQuad.Rect(x, y, w, h, source, color, owner));
    }

    public int TargetHeight => height;

    /// <summary>
    /// Puts the camera's centre in the middle of the target and flips y, which grows upwards in the
    /// world and downwards in pixels. On a 180 by 320 target at 32 pixels per unit, a point one
    /// unit right of and above the centre lands at (122, 128).
    /// </summary>
    private Vector2 ToPixels(Vector2 world)
        => new((world.X - cameraCenter.X) * pixelsPerUnit + width * 0.5f, height * 0.5f - (world.Y - cameraCenter.Y) * pixelsPerUnit);
}
