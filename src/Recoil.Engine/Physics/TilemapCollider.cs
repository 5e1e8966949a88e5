using System.Numerics;

namespace Recoil.Engine.Physics;

/// <summary>How a tilemap collider turns its solid cells into shapes.</summary>
public enum TilemapGeometry
{
    /// <summary>Solid rectangles: what touches the inside is pushed out.</summary>
    Polygons,

    /// <summary>Only the outline as edges: smoother sliding along long walls, no inside.</summary>
    Outlines,
}

/// <summary>
/// A grid of solid cells. Cell (0, 0) has its lower-left corner at <see cref="Origin"/>; x grows
/// right, y grows up. Solid cells are merged into few rectangles (greedy: widest run first, then
/// grown upwards) that all share this collider's material, so a filled room costs a handful of
/// fixtures rather than one per tile.
/// </summary>
public sealed class TilemapCollider : Collider
{
    private bool[] cells = [];
    private int width, height;
    private float cellSize = 1f;
    private Vector2 origin;
    private TilemapGeometry geometry = TilemapGeometry.Polygons;
    private readonly List<(int X, int Y, int W, int H)> rectangles = new();
    private bool rectanglesDirty = true;

    public int Width => width;
    public int Height => height;

    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be positive.");
            cellSize = value;
            Refresh();
        }
    }

    /// <summary>Local position of the lower-left corner of cell (0, 0).</summary>
    public Vector2 Origin
    {
        get => origin;
        set { origin = value; Refresh(); }
    }

    public TilemapGeometry GeometryType
    {
        get => geometry;
        set { geometry = value; Refresh(); }
    }

    /// <summary>Number of shapes the current cells produce (rectangles or outline edges).</summary>
    public int ShapeCount
    {
        get
        {
            if (geometry == TilemapGeometry.Polygons) return Rectangles.Count;
            var builder = new ShapeBuilder();
            builder.Reset(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);
            BuildOutline(builder);
            return builder.Shapes.Count;
        }
    }

    /// <summary>The merged rectangles, in cells.</summary>
    public IReadOnlyList<(int X, int Y, int W, int H)> Rectangles
    {
        get
        {
            if (rectanglesDirty) Merge();
            return rectangles;
        }
    }

    /// <summary>Replaces the grid; <paramref name="solid"/>[x, y] marks a solid cell.</summary>
    public void SetCells(bool[,] solid)
    {
        ArgumentNullException.ThrowIfNull(solid);
        width = solid.GetLength(0);
        height = solid.GetLength(1);
        cells = new bool[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                cells[y * width + x] = solid[x, y];
        rectanglesDirty = true;
        Refresh();
    }

    /// <summary>Makes the grid <paramref name="w"/> × <paramref name="h"/> cells, all empty.</summary>
    public void Resize(int w, int h)
    {
        if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(w), "Grid size cannot be negative.");
        width = w;
        height = h;
        cells = new bool[w * h];
        rectanglesDirty = true;
        Refresh();
    }

    public bool GetCell(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height && cells[y * width + x];

    /// <summary>True if the world point lies in a solid cell (outlines have no inside for point tests; the cells do).</summary>
    public bool IsSolidAt(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        float cx = (local.X - origin.X) / cellSize, cy = (local.Y - origin.Y) / cellSize;
        if (!(cx >= 0f && cy >= 0f)) return false;
        return GetCell((int)cx, (int)cy);
    }

    /// <summary>Sets one cell; out-of-range cells are ignored. Shapes are rebuilt (batch edits through <see cref="SetCells"/>).</summary>
    public void SetCell(int x, int y, bool solid)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        if (cells[y * width + x] == solid) return;
        cells[y * width + x] = solid;
        rectanglesDirty = true;
        Refresh();
    }

    private void Merge()
    {
        rectangles.Clear();
        var used = new bool[cells.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (!cells[i] || used[i]) continue;
                int w = 1;
                while (x + w < width && cells[i + w] && !used[i + w]) w++;
                int h = 1;
                while (y + h < height && RowFree(x, y + h, w, used)) h++;
                for (int yy = y; yy < y + h; yy++)
                    for (int xx = x; xx < x + w; xx++)
                        used[yy * width + xx] = true;
                rectangles.Add((x, y, w, h));
            }
        }
        rectanglesDirty = false;
    }

    private bool RowFree(int x, int y, int w, bool[] used)
    {
        int row = y * width;
        for (int xx = x; xx < x + w; xx++)
            if (!cells[row + xx] || used[row + xx]) return false;
        return true;
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        if (geometry == TilemapGeometry.Outlines)
        {
            BuildOutline(builder);
            return;
        }
        foreach (var (x, y, w, h) in Rectangles)
        {
            var center = origin + new Vector2((x + w * 0.5f) * cellSize, (y + h * 0.5f) * cellSize);
            builder.AddBox(center, new Vector2(w * cellSize, h * cellSize));
        }
    }

    private void BuildOutline(ShapeBuilder builder)
    {
        // Horizontal boundaries: between row y-1 and row y; runs merged while the solid side stays the same.
        for (int y = 0; y <= height; y++)
        {
            int runStart = -1, runSide = 0;
            for (int x = 0; x <= width; x++)
            {
                int side = x < width ? Side(GetCell(x, y - 1), GetCell(x, y)) : 0;
                if (side != runSide)
                {
                    if (runSide != 0) builder.AddEdge(Corner(runStart, y), Corner(x, y));
                    runStart = x;
                    runSide = side;
                }
            }
        }
        for (int x = 0; x <= width; x++)
        {
            int runStart = -1, runSide = 0;
            for (int y = 0; y <= height; y++)
            {
                int side = y < height ? Side(GetCell(x - 1, y), GetCell(x, y)) : 0;
                if (side != runSide)
                {
                    if (runSide != 0) builder.AddEdge(Corner(x, runStart), Corner(x, y));
                    runStart = y;
                    runSide = side;
                }
            }
        }
    }

    private static int Side(bool before, bool after) => before == after ? 0 : after ? 1 : -1;

    private Vector2 Corner(int x, int y) => origin + new Vector2(x * cellSize, y * cellSize);
}
