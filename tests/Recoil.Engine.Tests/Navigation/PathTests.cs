/*
 * Checks path finding at three levels: GridGraph with cells blocked by hand, PathGrid scanning the
 * colliders of a headless world, and PathFollower moving an object along the result. The graph
 * tests need no world, so their cell numbers can be read straight off a 3 × 3 board. The grid
 * tests place walls first and scan afterwards, because the graph reflects the colliders as they
 * stood at the last rescan. The follower tests step the world until the object arrives or a step
 * limit runs out.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Navigation;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Navigation;

public sealed class PathTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private GameObject Wall(Vector2 center, Vector2 size, int layer = 0)
    {
        var go = run.World.CreateObject("wall");
        go.Layer = layer;
        go.Transform.Position = new Vector3(center, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Covers x and y from −10 to 10, so the default node size gives 40 × 40 nodes and a size of 1
    /// gives 20 × 20. The closing Rescan applies the bounds and node size set just above it, and
    /// walls made before the call are seen by it.
    /// </summary>
    private PathGrid Grid(float nodeSize = 0.5f)
    {
        var go = run.World.CreateObject("pather");
        go.Tag = "A*";
        var grid = go.AddComponent<PathGrid>();
        grid.Min = new Vector2(-10f, -10f);
        grid.Size = new Vector2(20f, 20f);
        grid.NodeSize = nodeSize;
        grid.Rescan();
        return grid;
    }

    /// <summary>
    /// Adds up the straight pieces between neighbouring points; an empty path or a single point
    /// gives 0.
    /// </summary>
    private static float Length(IReadOnlyList<Vector2> path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++) sum += Vector2.Distance(path[i - 1], path[i]);
        return sum;
    }

    [Fact]
    public void A_path_goes_around_a_wall_without_crossing_it()
    {
        // A vertical wall from y = −6 to 6 at x = 0; the way round is over its top or under its bottom.
        Wall(Vector2.Zero, new Vector2(1f, 12f));
        var grid = Grid();
        var path = new List<Vector2>();

        Assert.True(grid.FindPath(new Vector2(-4f, 0f), new Vector2(4f, 0f), path));

        Assert.Equal(new Vector2(-4f, 0f), path[0]);
        Assert.Equal(new Vector2(4f, 0f), path[^1]);
        foreach (var p in path)
            Assert.Null(run.World.Physics.OverlapPoint(p));
        // The wall ends at |y| = 6, so a point beyond that shows the path went round an end.
        Assert.Contains(path, p => MathF.Abs(p.Y) > 6f);
        // Around the end of the wall: 2 × √(4² + 6.25²) ≈ 14.8, plus grid steps.
        Assert.InRange(Length(path), 14f, 17f);
    }

    [Fact]
    public void Diagonal_steps_never_cut_a_blocked_corner()
    {
        var graph = new GridGraph();
        // One-unit cells from (0,0) to (3,3): cell (x, y) has its centre at (x + 0.5, y + 0.5).
        graph.Configure(new Bounds(Vector2.Zero, new Vector2(3f, 3f)), 1f);
        // Block (1,0) and (0,1): from (0,0) the only neighbours are cut corners.
        graph.SetWalkable(1, 0, false);
        graph.SetWalkable(0, 1, false);
        var path = new List<Vector2>();

        Assert.False(graph.FindPath(new Vector2(0.5f, 0.5f), new Vector2(2.5f, 2.5f), path));
        // Cell (0,1) stays blocked, so the diagonal from (0,0) to (1,1) is still barred. The only
        // way out is the sideways step to (1,0), whose centre (1.5, 0.5) must therefore be in the
        // path.
        graph.SetWalkable(1, 0, true);
        Assert.True(graph.FindPath(new Vector2(0.5f, 0.5f), new Vector2(2.5f, 2.5f), path));
        Assert.Contains(new Vector2(1.5f, 0.5f), path);
    }

    [Theory]
    // Off its cell's centre, beside the blocked cell: first to the centre, then round.
    [InlineData(0.2f, 0.8f, true)]
    // On the line from its cell's centre to the next node already: straight on, no step back.
    [InlineData(0.8f, 0.5f, false)]
    public void A_start_off_the_way_goes_to_its_cell_s_centre_before_it_turns_a_corner(float x, float y, bool viaCentre)
    {
        var graph = new GridGraph();
        graph.Configure(new Bounds(Vector2.Zero, new Vector2(3f, 3f)), 1f);
        // A ledge over the start's cell and the one beside it: the way is up the right-hand column.
        graph.SetWalkable(0, 1, false);
        graph.SetWalkable(1, 1, false);
        var path = new List<Vector2>();

        Assert.True(graph.FindPath(new Vector2(x, y), new Vector2(0.5f, 2.5f), path));

        Assert.Equal(new Vector2(x, y), path[0]);
        Assert.Equal(viaCentre, path[1] == new Vector2(0.5f, 0.5f));
        // From (0.2, 0.8) the path begins start, (0.5, 0.5), (1.5, 0.5), which puts the
        // neighbour's centre at index 2. From (0.8, 0.5) the start already lies on that line, so
        // the neighbour follows at index 1.
        Assert.Equal(new Vector2(1.5f, 0.5f), path[viaCentre ? 2 : 1]);
    }

    [Fact]
    public void Only_solid_colliders_on_the_obstacle_layers_block_nodes_and_rescan_sees_changes()
    {
        var zone = Wall(new Vector2(2f, 2f), new Vector2(2f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Wall(new Vector2(-2f, -2f), new Vector2(2f, 2f), layer: 9);
        var grid = Grid(1f);
        // All 20 × 20 nodes stay open although a trigger and a layer 9 wall lie on the grid.
        Assert.Equal(400, grid.Graph.WalkableCount);

        // Covers 5 to 6 on both axes, exactly one node: (5.5 + 10) / 1 rounds down to index 15.
        // Hence 399 open nodes and (15, 15) blocked.
        var wall = Wall(new Vector2(5.5f, 5.5f), new Vector2(1f, 1f));
        run.Step();
        grid.Rescan();
        Assert.Equal(399, grid.Graph.WalkableCount);
        Assert.False(grid.Graph.IsWalkable(15, 15));

        run.World.Destroy(wall);
        run.Step();
        grid.Rescan();
        Assert.Equal(400, grid.Graph.WalkableCount);
        Assert.Equal(4, grid.ScanCount); // on waking, in Grid(), and twice here
    }

    [Fact]
    public void A_walled_in_target_has_no_path()
    {
        // The four walls overlap at their corners and close a ring around the pocket from 3.5 to
        // 6.5 on both axes, with the target at its centre.
        Wall(new Vector2(5f, 7f), new Vector2(5f, 1f));
        Wall(new Vector2(5f, 3f), new Vector2(5f, 1f));
        Wall(new Vector2(3f, 5f), new Vector2(1f, 5f));
        Wall(new Vector2(7f, 5f), new Vector2(1f, 5f));
        var grid = Grid();
        var path = new List<Vector2>();

        Assert.False(grid.FindPath(new Vector2(-5f, 0f), new Vector2(5f, 5f), path));
        // A failed search must leave no partial route in the caller's list.
        Assert.Empty(path);
    }

    [Fact]
    public void A_follower_with_a_destination_setter_reaches_its_moving_target_round_a_wall()
    {
        run.World.Physics.Gravity = Vector2.Zero;
        Wall(Vector2.Zero, new Vector2(1f, 8f));
        // Scanned after the wall is placed, so the straight line from (−4, 0) to (4, 0) is known
        // to be blocked.
        Grid();
        var target = run.World.CreateObject("target");
        target.Transform.Position = new Vector3(4f, 0f, 0f);
        var enemy = run.World.CreateObject("enemy");
        enemy.Transform.Position = new Vector3(-4f, 0f, 0f);
        var body = enemy.AddComponent<Rigidbody>();
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        enemy.AddComponent<CircleCollider>().Radius = 0.2f;
        var follower = enemy.AddComponent<PathFollower>();
        follower.MaxSpeed = 4f;
        enemy.AddComponent<DestinationSetter>().Target = target.Transform;

        // The way round is about 12 units, some 3 seconds at speed 4; 600 steps of 1/60 s allow
        // 10.
        run.StepUntil(() => follower.ReachedDestination, 600, "the enemy reaches the target");
        Assert.True(Vector2.Distance(enemy.Transform.Position2, new Vector2(4f, 0f)) <= 0.25f);

        // Only the target is moved. The follower's own destination is left alone, so arriving
        // again shows that DestinationSetter keeps passing on the new position.
        target.Transform.Position = new Vector3(4f, -6f, 0f);
        run.StepUntil(() => Vector2.Distance(enemy.Transform.Position2, target.Transform.Position2) <= 0.25f, 600, "it follows the target");
    }

    [Fact]
    public void A_follower_that_may_not_move_stands_still()
    {
        Grid();
        var enemy = run.World.CreateObject("enemy");
        var follower = enemy.AddComponent<PathFollower>();
        follower.Destination = new Vector2(5f, 0f);
        follower.CanMove = false;

        run.Step(30);
        Assert.Equal(Vector2.Zero, enemy.Transform.Position2);
        // Holding the follower back stops its movement but not its search: the path is ready when
        // CanMove is turned on.
        Assert.True(follower.HasPath);

        follower.CanMove = true;
        run.StepUntil(() => follower.ReachedDestination, 300);
    }

    [Fact]
    public void A_fitted_grid_covers_the_terrain_as_it_stands_at_each_rescan()
    {
        Wall(new Vector2(0f, 0f), new Vector2(4f, 1f));
        var go = run.World.CreateObject("pather");
        var grid = go.AddComponent<PathGrid>();
        grid.FitToColliders = true;
        grid.Margin = 1f;
        grid.NodeSize = 0.5f;
        grid.Rescan();
        // The 4 × 1 wall plus a margin of 1 on each side is 6 × 3 units, or 12 × 6 nodes of 0.5.
        Assert.Equal((12, 6), (grid.Graph.Width, grid.Graph.Height));

        Wall(new Vector2(20f, 0f), new Vector2(4f, 1f));
        run.Step();
        grid.Rescan();
        var path = new List<Vector2>();
        // The walls now reach from x = −2 to 22; with the margins that is 26 units, or 52 nodes.
        Assert.Equal(52, grid.Graph.Width);
        // Both ends lie at y = 1.5, the upper edge of the fitted area (0.5 + 1). The path must
        // still end on the exact point asked for, not on a node's centre.
        Assert.True(grid.FindPath(new Vector2(0f, 1.5f), new Vector2(20f, 1.5f), path));
        Assert.Equal(new Vector2(20f, 1.5f), path[^1]);
    }
}
