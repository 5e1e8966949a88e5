using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Navigation;

/// <summary>
/// The level's path-finding grid, kept on one object of the scene (the game tags it "A*").
/// Nodes are blocked by solid colliders on <see cref="ObstacleMask"/> (the "Default" layer, where
/// the terrain lives). The grid is built when the object wakes and again on every
/// <see cref="Rescan"/>: call that after the level has been grown or changed. With
/// <see cref="FitToColliders"/> the grid covers the obstacles' bounds (plus <see cref="Margin"/>)
/// as they are at each scan, so a grown level needs no hand-set area.
/// </summary>
public sealed class PathGrid : Behaviour
{
    /// <summary>Lower-left corner of the covered area.</summary>
    public Vector2 Min = new(-50f, -50f);

    /// <summary>Size of the covered area.</summary>
    public Vector2 Size = new(100f, 100f);

    public float NodeSize = 0.5f;

    /// <summary>Layers whose solid colliders block nodes.</summary>
    public int ObstacleMask = 1 << Layers.Default;

    /// <summary>Part of a node (as a radius) that must be clear of obstacles.</summary>
    public float Clearance = 0.45f;

    /// <summary>Cover the obstacles' bounds at each scan instead of <see cref="Min"/> and <see cref="Size"/>.</summary>
    public bool FitToColliders;

    public float Margin = 2f;

    public GridGraph Graph { get; } = new();

    private readonly List<Collider> obstacles = new();

    /// <summary>How many times the grid has been scanned.</summary>
    public int ScanCount { get; private set; }

    /// <summary>The grid of the world: the first enabled one on an active object, or null.</summary>
    public static PathGrid? Active(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var grid = world.FindObjectOfType<PathGrid>();
        return grid is not null && grid.Enabled ? grid : null;
    }

    protected internal override void Awake() => Rescan();

    /// <summary>Lays the grid out again and re-tests every node against the colliders as they are now.</summary>
    public void Rescan()
    {
        World.Physics.SyncTransforms();
        var area = new Bounds(Min, Min + Size);
        if (FitToColliders && World.Physics.GetColliders(ObstacleMask, obstacles) > 0)
        {
            var fitted = obstacles[0].Bounds;
            foreach (var c in obstacles) fitted = fitted.Encapsulate(c.Bounds);
            obstacles.Clear();
            area = new Bounds(fitted.Min - new Vector2(Margin), fitted.Max + new Vector2(Margin));
        }
        try
        {
            Graph.Configure(area, NodeSize);
        }
        catch (ArgumentException ex)
        {
            World.Log.Error($"Path grid not rescanned: {ex.Message}");
            return;
        }
        Graph.Scan(World.Physics, ObstacleMask, Clearance);
        ScanCount++;
    }

    public bool FindPath(Vector2 from, Vector2 to, List<Vector2> path) => Graph.FindPath(from, to, path);
}
