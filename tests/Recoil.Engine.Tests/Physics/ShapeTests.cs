/*
 * Checks how colliders get their shapes: tilemaps merged into rectangles or traced as outlines,
 * polygons validated on assignment, and boxes and circles following their object's scale. `Room`
 * and `Tilemap` build the tile cases from a grid of solid cells, while the other tests set up
 * their colliders directly. Results are read either from the collider itself (`Rectangles`,
 * `ShapeCount`, `IsSolidAt`) or through the world's queries. Tests that change a transform and
 * then query step the world in between, so that the shapes catch up.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Physics;

public sealed class ShapeTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private static bool[,] Room(int w, int h)
    {
        // A walled room: solid border, empty inside.
        var cells = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                cells[x, y] = x == 0 || y == 0 || x == w - 1 || y == h - 1;
        return cells;
    }

    private TilemapCollider Tilemap(bool[,] cells, TilemapGeometry geometry = TilemapGeometry.Polygons)
    {
        var go = run.World.CreateObject("tiles");
        var map = go.AddComponent<TilemapCollider>();
        map.GeometryType = geometry;
        map.SetCells(cells);
        return map;
    }

    [Fact]
    public void A_filled_room_merges_into_a_few_rectangles_that_cover_exactly_its_tiles()
    {
        var cells = Room(20, 12);
        cells[5, 5] = cells[6, 5] = cells[5, 6] = true; // a small block inside
        var map = Tilemap(cells);

        // The border takes at least four rectangles and the L-shaped block at least two, so six is
        // the minimum and the upper limit leaves room for one more.
        Assert.InRange(map.Rectangles.Count, 4, 7);
        // Counts how many rectangles claim each cell. Exactly 1 on solid cells and 0 elsewhere
        // rules out gaps, overlaps and spill into the room's air together.
        var covered = new int[20, 12];
        foreach (var (x, y, w, h) in map.Rectangles)
            for (int i = x; i < x + w; i++)
                for (int j = y; j < y + h; j++)
                    covered[i, j]++;
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 12; j++)
                Assert.Equal(cells[i, j] ? 1 : 0, covered[i, j]);
    }

    [Fact]
    public void A_solid_block_is_one_fixture_and_stops_what_falls_on_it()
    {
        var cells = new bool[10, 3];
        for (int x = 0; x < 10; x++) for (int y = 0; y < 3; y++) cells[x, y] = true;
        var map = Tilemap(cells);
        map.MaterialName = "Ice";
        run.World.Physics.DefineMaterial(new PhysicsMaterial("Ice", 0.01f, 0f));
        var crate = Scene.Crate(run.World, "crate", new Vector2(5f, 4f)).Body;

        run.Step(90);

        Assert.Single(map.Rectangles);
        // The block's top is at y = 3 and the crate's half height is 0.5, so it comes to rest at
        // about 3.5.
        Assert.InRange(crate.Position.Y, 3.45f, 3.55f);
        Assert.Equal(new Bounds(Vector2.Zero, new Vector2(10f, 3f)), Round(map.Bounds));
    }

    /// <summary>
    /// Rounds to hundredths so that bounds can be compared for equality despite tiny deviations:
    /// 9.998 becomes 999.8, then 1000, then 10.
    /// </summary>
    private static Bounds Round(Bounds b) => new(Vector2.Round(b.Min * 100f) / 100f, Vector2.Round(b.Max * 100f) / 100f);

    [Fact]
    public void Outline_geometry_gives_the_rooms_edges_and_rays_hit_its_inner_walls()
    {
        var map = Tilemap(Room(10, 6), TilemapGeometry.Outlines);
        // Outer rectangle and inner rectangle: 4 + 4 edges.
        Assert.Equal(8, map.ShapeCount);
        // The ray starts in the room's air, inside both outlines. The right wall is column 9, so
        // its inner face is at x = 9.
        Assert.True(run.World.Physics.Raycast(new Vector2(5f, 3f), Vector2.UnitX, 10f, -1, out var hit));
        Assert.Equal(9f, hit.Point.X, 3);
    }

    /// <summary>
    /// With cells of 0.5, y = 0.99 gives (0.99 - 0.5) / 0.5 = 0.98, row 0, the floor; y = 1.01
    /// gives 1.02, row 1, which is air at that x. Left of the grid, x = -0.25 gives -0.5: this must
    /// round down to column -1, because cutting it to 0 would report the solid left wall. The point
    /// under the grid tests the same for rows.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f, false)] // the room's air
    [InlineData(0.25f, 2f, true)] // in the left wall
    [InlineData(2.5f, 0.99f, true)] // just under the floor's top
    [InlineData(2.5f, 1.01f, false)]
    [InlineData(-0.25f, 2f, false)] // left of the grid
    [InlineData(2.5f, 0.4f, false)] // under the grid
    public void An_outline_tilemap_still_tells_which_points_lie_in_its_solid_cells(float x, float y, bool solid)
    {
        var map = Tilemap(Room(10, 6), TilemapGeometry.Outlines);
        map.CellSize = 0.5f;
        map.Origin = new Vector2(-2f, 0.5f);
        map.Transform.Position = new Vector3(2f, 0f, 0f);
        // Cell (0, 0) starts at (0, 0.5) in the world; the floor row's top lies at y 1.
        Assert.Equal(solid, map.IsSolidAt(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_polygon_with_too_few_or_too_many_points_is_refused(int count)
    {
        // Spreads the points evenly on the unit circle, so nine of them form a proper convex
        // polygon and the count is the only thing to object to.
        var points = Enumerable.Range(0, count).Select(i => new Vector2(MathF.Cos(i * 2 * MathF.PI / count), MathF.Sin(i * 2 * MathF.PI / count))).ToArray();
        var poly = run.World.CreateObject("p").AddComponent<PolygonCollider>();
        var ex = Assert.Throws<ArgumentException>(() => poly.Points = points);
        Assert.Contains("3 to 8", ex.Message);
    }

    [Fact]
    public void A_concave_or_flat_polygon_is_refused_and_a_convex_one_in_either_winding_works()
    {
        var poly = run.World.CreateObject("p").AddComponent<PolygonCollider>();
        // The third point, (1, 0.5), dents the right side inwards.
        Assert.Contains("convex", Assert.Throws<ArgumentException>(() => poly.Points = [new(0, 0), new(2, 0), new(1, 0.5f), new(2, 2), new(0, 2)]).Message);
        Assert.Throws<ArgumentException>(() => poly.Points = [new(0, 0), new(1, 0), new(2, 0)]);
        // Steps of 144 degrees visit every second corner of a pentagon and draw a five-pointed
        // star. It turns the same way at each corner, so a check of turning direction alone would
        // accept it; the crossing has to be detected separately.
        var star = Enumerable.Range(0, 5).Select(i => new Vector2(MathF.Cos(i * 4 * MathF.PI / 5), MathF.Sin(i * 4 * MathF.PI / 5))).ToArray();
        Assert.Contains("cross itself", Assert.Throws<ArgumentException>(() => poly.Points = star).Message);

        // This square runs clockwise. It is assigned to the collider that refused three shapes
        // before, so a refusal must leave it usable.
        poly.Points = [new(0, 0), new(0, 2), new(2, 2), new(2, 0)];
        Assert.Same(poly, run.World.Physics.OverlapPoint(new Vector2(1f, 1f)));
        Assert.Null(run.World.Physics.OverlapPoint(new Vector2(3f, 1f)));
    }

    [Fact]
    public void Colliders_scale_and_mirror_with_their_object()
    {
        var go = run.World.CreateObject("box");
        var box = go.AddComponent<BoxCollider>();
        box.Offset = new Vector2(1f, 0f);
        go.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        run.Step();

        // Offset 1 mirrored and doubled: the box spans x in [-3, -1].
        Assert.Same(box, run.World.Physics.OverlapPoint(new Vector2(-2f, 0f)));
        // An unscaled, unmirrored box would cover this point, as its offset would centre it there.
        Assert.Null(run.World.Physics.OverlapPoint(new Vector2(1f, 0f)));
        var circle = run.World.CreateObject("ball").AddComponent<CircleCollider>();
        circle.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        run.Step();
        // The point lies along y, which is not scaled: the x scale of 3 has to enlarge the circle
        // as a whole and not stretch it into an ellipse.
        Assert.Same(circle, run.World.Physics.OverlapPoint(new Vector2(0f, 1.4f)));
    }

    [Fact]
    public void Rescaling_a_bodys_object_rebuilds_its_collider()
    {
        // Without gravity the crate stays at the origin, so the point x = 0.9 tests size alone:
        // outside a half width of 0.5, inside one of 1.
        run.World.Physics.Gravity = Vector2.Zero;
        var (crate, _) = Scene.Crate(run.World, "crate", Vector2.Zero);
        run.Step();
        Assert.Null(run.World.Physics.OverlapPoint(new Vector2(0.9f, 0f)));

        crate.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        run.Step();

        Assert.NotNull(run.World.Physics.OverlapPoint(new Vector2(0.9f, 0f)));
    }
}
