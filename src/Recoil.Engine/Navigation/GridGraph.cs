using System.Numerics;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Navigation;

/// <summary>
/// A grid of square nodes over a rectangle of the world, each walkable or blocked, and A* over it:
/// eight neighbours, diagonal steps only where both side neighbours are free (no cutting corners).
/// Searches reuse the graph's buffers and allocate nothing once warm.
/// </summary>
public sealed class GridGraph
{
    private const float Diagonal = 1.41421356f;

    private bool[] walkable = [];
    private float[] cost = [];
    private int[] cameFrom = [];
    private int[] visitStamp = [];
    private int[] closedStamp = [];
    private int stamp;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<Collider> overlapScratch = new();

    /// <summary>Lower-left corner of node (0, 0)'s cell.</summary>
    public Vector2 Origin { get; private set; }
    public float NodeSize { get; private set; } = 1f;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Lays out the grid over <paramref name="bounds"/>; all nodes walkable until scanned.</summary>
    public void Configure(Bounds bounds, float nodeSize)
    {
        if (!(nodeSize > 0f) || !float.IsFinite(nodeSize)) throw new ArgumentOutOfRangeException(nameof(nodeSize), nodeSize, "Node size must be positive.");
        var size = bounds.Size;
        Origin = bounds.Min;
        NodeSize = nodeSize;
        Width = Math.Max(1, (int)MathF.Ceiling(size.X / nodeSize - 1e-4f));
        Height = Math.Max(1, (int)MathF.Ceiling(size.Y / nodeSize - 1e-4f));
        long count = (long)Width * Height;
        if (count > 4_000_000) throw new ArgumentException($"A {Width} × {Height} grid is too large; use bigger nodes.", nameof(nodeSize));
        walkable = new bool[count];
        Array.Fill(walkable, true);
        cost = new float[count];
        cameFrom = new int[count];
        visitStamp = new int[count];
        closedStamp = new int[count];
        stamp = 0;
    }

    public int WalkableCount
    {
        get
        {
            int n = 0;
            foreach (bool w in walkable) if (w) n++;
            return n;
        }
    }

    /// <summary>
    /// Marks nodes blocked where a solid (non-trigger) collider on <paramref name="obstacleMask"/>
    /// overlaps a circle of <paramref name="clearance"/> × node size around the node's centre.
    /// </summary>
    public void Scan(PhysicsWorld physics, int obstacleMask, float clearance = 0.45f)
    {
        ArgumentNullException.ThrowIfNull(physics);
        float radius = MathF.Max(0.01f, NodeSize * clearance);
        Array.Fill(walkable, true);
        // Walk the obstacles rather than the nodes: a level is mostly open space, and only nodes
        // near an obstacle's box need the exact test.
        physics.GetColliders(obstacleMask, overlapScratch);
        foreach (var c in overlapScratch)
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds;
            var (x0, y0) = NodeAt(b.Min - new Vector2(radius));
            var (x1, y1) = NodeAt(b.Max + new Vector2(radius));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = y * Width + x;
                    if (walkable[i] && physics.Overlaps(c, NodeCenter(x, y), radius)) walkable[i] = false;
                }
            }
        }
        overlapScratch.Clear();
    }

    public Vector2 NodeCenter(int x, int y) => Origin + new Vector2((x + 0.5f) * NodeSize, (y + 0.5f) * NodeSize);

    public bool IsInside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public bool IsWalkable(int x, int y) => IsInside(x, y) && walkable[y * Width + x];

    public void SetWalkable(int x, int y, bool value)
    {
        if (IsInside(x, y)) walkable[y * Width + x] = value;
    }

    /// <summary>The node whose cell holds the point, clamped to the grid.</summary>
    public (int X, int Y) NodeAt(Vector2 point)
    {
        var local = (point - Origin) / NodeSize;
        int x = Math.Clamp((int)MathF.Floor(local.X), 0, Width - 1);
        int y = Math.Clamp((int)MathF.Floor(local.Y), 0, Height - 1);
        return (x, y);
    }

    /// <summary>
    /// A path of world points from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="path"/> (cleared first): node centres between the two ends. An end on a
    /// blocked node snaps to the nearest walkable node within a few nodes. A start off the line from
    /// its node's centre to the next node goes to that centre first. False when no path exists.
    /// </summary>
    public bool FindPath(Vector2 from, Vector2 to, List<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (walkable.Length == 0 || !IsFinite(from) || !IsFinite(to)) return false;
        if (!NearestWalkable(NodeAt(from), out int start) || !NearestWalkable(NodeAt(to), out int goal)) return false;
        if (!Search(start, goal)) return false;

        for (int n = goal; n != start; n = cameFrom[n]) path.Add(NodeCenter(n % Width, n / Width));
        path.Add(NodeCenter(start % Width, start / Width));
        path.Reverse();
        // Cutting straight from an off-centre spot to the next node clips the corners the grid steps
        // round (a body pressed under a ledge pushes into it for ever); on the way already, go on.
        if (path.Count >= 2 && DistanceToSegment(from, path[0], path[1]) <= NodeSize * OnTheWay) path[0] = from;
        else path.Insert(0, from);
        var (gx, gy) = NodeAt(to);
        // Finish on the exact target when it lies in the goal's cell; else on the goal's centre.
        if (gy * Width + gx == goal)
        {
            if (path.Count == 1) path.Add(to);
            else path[^1] = to;
        }
        return true;
    }

    /// <summary>How far from the line between two node centres a start still counts as on it, in nodes.</summary>
    private const float OnTheWay = 0.1f;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private bool NearestWalkable((int X, int Y) node, out int index)
    {
        for (int r = 0; r <= 3; r++)
        {
            float best = float.MaxValue;
            index = -1;
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r) continue;
                    int x = node.X + dx, y = node.Y + dy;
                    if (!IsWalkable(x, y)) continue;
                    float d = dx * dx + dy * dy;
                    if (d < best) { best = d; index = y * Width + x; }
                }
            }
            if (index >= 0) return true;
        }
        index = -1;
        return false;
    }

    private bool Search(int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        open.Clear();
        int gx = goal % Width, gy = goal / Width;
        cost[start] = 0f;
        cameFrom[start] = start;
        visitStamp[start] = stamp;
        open.Enqueue(start, Heuristic(start % Width, start / Width, gx, gy));
        while (open.TryDequeue(out int current, out _))
        {
            if (current == goal)
            {
                open.Clear();
                return true;
            }
            if (closedStamp[current] == stamp) continue;
            closedStamp[current] = stamp;
            int cx = current % Width, cy = current / Width;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = cx + dx, ny = cy + dy;
                    if (!IsWalkable(nx, ny)) continue;
                    bool diagonal = dx != 0 && dy != 0;
                    if (diagonal && (!IsWalkable(cx + dx, cy) || !IsWalkable(cx, cy + dy))) continue;
                    int next = ny * Width + nx;
                    if (closedStamp[next] == stamp) continue;
                    float g = cost[current] + (diagonal ? Diagonal : 1f);
                    if (visitStamp[next] == stamp && g >= cost[next]) continue;
                    visitStamp[next] = stamp;
                    cost[next] = g;
                    cameFrom[next] = current;
                    open.Enqueue(next, g + Heuristic(nx, ny, gx, gy));
                }
            }
        }
        return false;
    }

    /// <summary>Octile distance: exact on an open eight-neighbour grid.</summary>
    private static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx), dy = Math.Abs(y - gy);
        return Math.Max(dx, dy) + (Diagonal - 1f) * Math.Min(dx, dy);
    }
}
