using System.Numerics;
using Recoil.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Recoil.Engine.Physics;

/// <summary>
/// A shape attached to an object; a trigger area when <see cref="IsTrigger"/> is set.
/// <see cref="Behaviour.Enabled"/> switches it in and out of the simulation (contacts end, rays
/// stop seeing it). It joins the nearest <see cref="Rigidbody"/> up its parent chain, or stands
/// alone as a static collider that follows its transform.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private string materialName = "";
    private Action<GameObject>? layerHandler;

    internal ABody? Body;
    internal bool OwnsBody;
    // On its rigid body's own object: it moves with the body and only a rescale needs a rebuild.
    internal bool OnBodyObject;
    internal Rigidbody? Attached;
    internal readonly List<AFixture> Fixtures = new(1);
    internal int ListIndex = -1;
    internal int SyncedVersion;
    internal Vector3 BuiltScale;
    internal Vector2 BuiltOffset;
    internal float BuiltAngle;
    internal int IgnoredPairCount;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // Rebuilt rather than flipped in place, so current contacts end as what they began as.
            Refresh();
        }
    }

    /// <summary>Name of the physics material ("Ice"); "" for the default surface. Contacts take friction and bounce when they begin.</summary>
    public string MaterialName
    {
        get => materialName;
        set
        {
            materialName = value ?? "";
            if (Fixtures.Count > 0) ApplyMaterial();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider is in the simulation.</summary>
    public bool IsAttached => Body is not null;

    /// <summary>World-space box around the collider now (empty at the object's position while not simulated).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Body is null || Fixtures.Count == 0)
            {
                var p = Transform.Position2;
                return new Bounds(p, p);
            }
            Body.GetTransform(out var xf);
            Bounds? result = null;
            foreach (var f in Fixtures)
            {
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, i);
                    // Polygons and edges carry a thin skin in their box; a circle's radius is its size.
                    float skin = f.Shape.ShapeType == ShapeType.Circle ? 0f : f.Shape.Radius;
                    var b = new Bounds(box.LowerBound.ToNumerics() + new Vector2(skin), box.UpperBound.ToNumerics() - new Vector2(skin));
                    result = result is { } r ? r.Encapsulate(b) : b;
                }
            }
            return result!.Value;
        }
    }

    /// <summary>True if the world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds this collider's shapes, in its own local units (before the object's scale). A collider type made outside the engine has none.</summary>
    internal virtual void BuildShapes(ShapeBuilder builder) { }

    /// <summary>
    /// Whether shapes built at <paramref name="to"/> would be those built at <paramref name="from"/>:
    /// the scale differs only in the signs of x or y and the shapes are mirror images of themselves
    /// across that axis (an enemy turning round).
    /// </summary>
    internal bool MirrorsOntoItself(Vector3 from, Vector3 to)
    {
        if (MathF.Abs(from.X) != MathF.Abs(to.X) || MathF.Abs(from.Y) != MathF.Abs(to.Y) || from.Z != to.Z) return false;
        return SymmetricAcross(flipX: from.X != to.X, flipY: from.Y != to.Y);
    }

    /// <summary>Whether the local shapes map onto themselves when x (or y) changes sign.</summary>
    internal virtual bool SymmetricAcross(bool flipX, bool flipY) => false;

    /// <summary>Rebuilds the shapes after a change of size or geometry.</summary>
    protected void Refresh()
    {
        if (Body is null || !Awoken || IsDestroyed) return;
        World.Physics.Rebuild(this);
    }

    protected internal override void OnEnable()
    {
        layerHandler ??= OnLayerChanged;
        GameObject.LayerChanged += layerHandler;
        World.Physics.Attach(this);
    }

    protected internal override void OnDisable()
    {
        if (layerHandler is not null) GameObject.LayerChanged -= layerHandler;
        World.Physics.Detach(this);
    }

    protected internal override void OnDestroy() => World.Physics.Forget(this);

    private void OnLayerChanged(GameObject _) => World.Physics.ApplyFilter(this);

    internal void ApplyMaterial()
    {
        var m = World.Physics.GetMaterial(materialName);
        foreach (var f in Fixtures)
        {
            f.Friction = m.Friction;
            f.Restitution = m.Bounciness;
        }
    }
}
