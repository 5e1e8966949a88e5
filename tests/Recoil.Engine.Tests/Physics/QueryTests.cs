/*
 * Exercises the world's spatial queries: rays, point and circle overlaps, layer masks, and when a
 * moved collider becomes visible to them. The constructor names layers 8 and 11 so that `Mask` can
 * resolve "Player" and "Enemy", and `Wall` places boxes without a body at known spots. Most tests
 * query right after placing walls, without a step. The two about movement step the world or call
 * `SyncTransforms`, because a changed transform alone does not reach the queries.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public QueryTests()
    {
        run.World.Physics.Layers.Define(8, "Player");
        run.World.Physics.Layers.Define(11, "Enemy");
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The position is the centre and the height is fixed at 1, so a wall of default width covers
    /// half a unit on each side of `at`.
    /// </summary>
    private Recoil.Engine.Core.GameObject Wall(string name, Vector2 at, int layer = 0, float width = 1f)
    {
        var go = run.World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector2(width, 1f);
        return go;
    }

    [Theory]
    [InlineData("Default", true)]
    [InlineData("Enemy", false)]
    public void A_wall_a_tenth_away_is_hit_by_a_short_probe_only_through_its_layer(string maskLayer, bool hit)
    {
        // The wall's left face is at x = 0.6; the probe starts at 0.5 and is 0.2 long.
        Wall("wall", new Vector2(1.1f, 0f));
        var physics = run.World.Physics;

        bool got = physics.Raycast(new Vector2(0.5f, 0f), Vector2.UnitX, 0.2f, physics.Layers.Mask(maskLayer), out var info);

        Assert.Equal(hit, got);
        if (hit)
        {
            Assert.Equal("wall", info.Collider.Name);
            Assert.Equal(0.1f, info.Distance, 3);
            // The normal points back against the ray, out of the face that was hit.
            Assert.Equal(new Vector2(-1f, 0f), info.Normal);
            Assert.Equal(0.6f, info.Point.X, 3);
        }
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_collider_on_its_mask_and_unlimited_rays_reach_far()
    {
        Wall("enemy", new Vector2(3f, 0f), layer: 11);
        Wall("far wall", new Vector2(500f, 0f));
        var physics = run.World.Physics;
        int terrain = physics.Layers.Mask("Default");
        int both = physics.Layers.Mask("Default", "Enemy");

        // The direction has length 2 and no distance is given: the ray needs no unit vector and
        // has no limit. "enemy" wins because its face at x = 2.5 comes before the far wall's.
        Assert.True(physics.Raycast(Vector2.Zero, new Vector2(2f, 0f), both, out var near));
        Assert.Equal("enemy", near.Collider.Name);
        Assert.True(physics.Raycast(Vector2.Zero, Vector2.UnitX, terrain, out var far));
        Assert.Equal("far wall", far.Collider.Name);
        // The face is half a unit before the centre: 500 - 0.5 = 499.5. The same ray limited to 10
        // units, two lines down, falls short of it.
        Assert.Equal(499.5f, far.Distance, 2);
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, terrain, out _));

        var all = new List<RaycastHit>();
        Assert.Equal(2, physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 1000f, both, all));
        // The hits are expected from near to far, so the order of the list matters as well as its
        // count.
        Assert.Equal(["enemy", "far wall"], all.Select(h => h.Collider.Name));
    }

    /// <summary>
    /// In turn: a zero direction, a zero length, a negative length and a direction holding NaN.
    /// Each must come back as a plain miss and not as an exception. The mask -1 has all bits set,
    /// so no layer is filtered out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0f, -1f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void Degenerate_rays_hit_nothing(float dx, float dy, float distance)
    {
        Wall("wall", new Vector2(0.5f, 0f));
        Assert.False(run.World.Physics.Raycast(new Vector2(-2f, 0f), new Vector2(dx, dy), distance, -1, out _));
    }

    [Fact]
    public void Point_and_circle_overlaps_respect_the_mask()
    {
        Wall("wall", new Vector2(0f, 0f));
        Wall("enemy", new Vector2(3f, 0f), layer: 11);
        var physics = run.World.Physics;

        Assert.Equal("wall", physics.OverlapPoint(new Vector2(0.2f, 0.2f), physics.Layers.Mask("Default"))?.Name);
        Assert.Null(physics.OverlapPoint(new Vector2(0.2f, 0.2f), physics.Layers.Mask("Enemy")));
        Assert.Null(physics.OverlapPoint(new Vector2(1.5f, 0f)));

        var results = new List<Collider>();
        // The centre x = 1.5 lies exactly 1 unit from both boxes, whose facing sides are at 0.5
        // and 2.5. A radius of 1.2 therefore reaches both and 0.5 reaches neither.
        Assert.Equal(2, physics.OverlapCircle(new Vector2(1.5f, 0f), 1.2f, -1, results));
        Assert.Equal(1, physics.OverlapCircle(new Vector2(1.5f, 0f), 1.2f, physics.Layers.Mask("Enemy"), results));
        Assert.Equal("enemy", results[0].Name);
        Assert.Equal(0, physics.OverlapCircle(new Vector2(1.5f, 0f), 0.5f, -1, results));
    }

    [Fact]
    public void A_moved_static_collider_is_found_at_its_new_place()
    {
        var wall = Wall("wall", new Vector2(0f, 0f));
        run.Step();
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        run.Step();

        Assert.Null(run.World.Physics.OverlapPoint(Vector2.Zero));
        Assert.Equal("wall", run.World.Physics.OverlapPoint(new Vector2(5f, 0f))?.Name);
    }

    [Fact]
    public void An_unknown_layer_name_adds_nothing_to_a_mask_and_is_logged()
    {
        var layers = run.World.Physics.Layers;
        // Shifts bind tighter than `|`, so the expected mask is 1 + 2048 = 2049: bit 0 for
        // "Default", bit 11 for "Enemy" and nothing for the unknown name.
        Assert.Equal(1 | 1 << 11, layers.Mask("Default", "Enemy", "Nope"));
        Assert.Contains(run.Errors, e => e.Contains("\"Nope\""));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        Assert.Equal("Enemy", layers.LayerToName(11));
        // Index 40 is beyond the 32 bits of a mask; the lookup gives an empty name instead of
        // throwing.
        Assert.Equal("", layers.LayerToName(40));
        // The name already belongs to layer 11, and a name may stand for one layer only, so `Mask`
        // stays unambiguous.
        Assert.Throws<ArgumentException>(() => layers.Define(12, "Enemy"));
    }

    [Fact]
    public void Queries_see_a_move_made_this_frame_once_transforms_are_synced()
    {
        var wall = Wall("wall", Vector2.Zero);
        run.Step();
        wall.Transform.Position = new Vector3(5f, 0f, 0f);

        // The query still finds the wall at its old place: queries do not pull in transform
        // changes themselves. `SyncTransforms` does so without advancing the simulation.
        Assert.NotNull(run.World.Physics.OverlapPoint(Vector2.Zero));
        run.World.Physics.SyncTransforms();
        Assert.Null(run.World.Physics.OverlapPoint(Vector2.Zero));
        Assert.NotNull(run.World.Physics.OverlapPoint(new Vector2(5f, 0f)));
    }
}
