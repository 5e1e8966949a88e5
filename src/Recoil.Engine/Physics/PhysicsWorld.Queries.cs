using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Recoil.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Query state lives in fields so the callbacks are cached delegates and no query allocates.
    private RayCastReportFixtureDelegate? closestRay, allRays;
    private QueryReportFixtureDelegate? pointQuery, circleQuery;
    private int queryMask;
    private float bestFraction;
    private Fixture? bestFixture;
    private AVector2 bestPoint, bestNormal;
    private float rayLength;
    private List<RaycastHit>? rayResults;
    private AVector2 queryPoint;
    private Collider? pointHit;
    private List<Collider>? circleResults;
    private readonly CircleShape queryCircle = new(0.5f, 0f);
    private ATransform queryTransform;

    /// <summary>Whether queries see trigger colliders (they do by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Queries in a <c>using</c> scope see solid colliders only; the setting before comes back at the
    /// scope's end, so callers never leave it switched off.
    /// </summary>
    public SolidQueries SolidsOnly() => new(this);

    /// <summary>The scope of <see cref="SolidsOnly"/>.</summary>
    public readonly ref struct SolidQueries
    {
        private readonly PhysicsWorld physics;
        private readonly bool hitTriggers;

        internal SolidQueries(PhysicsWorld physics)
        {
            this.physics = physics;
            hitTriggers = physics.QueriesHitTriggers;
            physics.QueriesHitTriggers = false;
        }

        public void Dispose() => physics.QueriesHitTriggers = hitTriggers;
    }

    private void InitQueries()
    {
        closestRay = ClosestRayCallback;
        allRays = AllRaysCallback;
        pointQuery = PointCallback;
        circleQuery = CircleCallback;
        queryTransform.q = nkast.Aether.Physics2D.Common.Complex.One;
    }

    private bool Accepts(Fixture f, out Collider collider)
    {
        collider = null!;
        if (f.Tag is not Collider c) return false;
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (f.IsSensor && !QueriesHitTriggers) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// The first collider on the masked layers along the ray, within <paramref name="distance"/>
    /// (<see cref="float.PositiveInfinity"/>: unlimited). A collider the ray starts inside is not
    /// reported. A zero direction or a distance ≤ 0 hits nothing.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, direction, distance, out var end)) return false;
        queryMask = layerMask;
        bestFraction = 2f;
        bestFixture = null;
        aether.RayCast(closestRay, origin.ToAether(), end);
        if (bestFixture is null) return false;
        var c = (Collider)bestFixture.Tag;
        bestFixture = null;
        hit = new RaycastHit(c, bestPoint.ToNumerics(), bestNormal.ToNumerics(), bestFraction * rayLength, bestFraction);
        return true;
    }

    /// <summary>An unlimited ray (<see cref="UnlimitedRayLength"/> units).</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, int layerMask, out RaycastHit hit)
        => Raycast(origin, direction, float.PositiveInfinity, layerMask, out hit);

    /// <summary>Every collider on the masked layers along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, distance, out var end)) return 0;
        queryMask = layerMask;
        rayResults = results;
        aether.RayCast(allRays, origin.ToAether(), end);
        rayResults = null;
        if (results.Count > 1) results.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
        return results.Count;
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, out AVector2 end)
    {
        end = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(distance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(len)) return false;
        if (distance > UnlimitedRayLength) distance = UnlimitedRayLength;
        rayLength = distance;
        end = (origin + direction / len * distance).ToAether();
        return true;
    }

    private float ClosestRayCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out _)) return -1f;
        if (fraction < bestFraction)
        {
            bestFraction = fraction;
            bestFixture = fixture;
            bestPoint = point;
            bestNormal = normal;
        }
        return fraction;
    }

    private float AllRaysCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f;
        var results = rayResults!;
        // A tilemap is several fixtures: keep its nearest hit only.
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].Collider != c) continue;
            if (fraction < results[i].Fraction)
                results[i] = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayLength, fraction);
            return 1f;
        }
        results.Add(new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayLength, fraction));
        return 1f;
    }

    /// <summary>A collider on the masked layers that contains the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = Layers.AllMask)
    {
        queryMask = layerMask;
        queryPoint = point.ToAether();
        pointHit = null;
        var box = new AABB(new AVector2(point.X - 1e-3f, point.Y - 1e-3f), new AVector2(point.X + 1e-3f, point.Y + 1e-3f));
        aether.QueryAABB(pointQuery, ref box);
        var hit = pointHit;
        pointHit = null;
        return hit;
    }

    private bool PointCallback(Fixture fixture)
    {
        if (!Accepts(fixture, out var c) || !fixture.TestPoint(ref queryPoint)) return true;
        pointHit = c;
        return false;
    }

    /// <summary>Every collider on the masked layers that overlaps the circle, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        queryMask = layerMask;
        queryCircle.Radius = radius;
        queryTransform.p = center.ToAether();
        circleResults = results;
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        aether.QueryAABB(circleQuery, ref box);
        circleResults = null;
        return results.Count;
    }

    /// <summary>True if the collider overlaps the circle (whatever its layer).</summary>
    public bool Overlaps(Collider collider, Vector2 center, float radius)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        queryCircle.Radius = radius;
        queryTransform.p = center.ToAether();
        foreach (var f in collider.Fixtures)
        {
            f.Body.GetTransform(out ATransform xf);
            for (int i = 0; i < f.Shape.ChildCount; i++)
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(queryCircle, 0, f.Shape, i, ref queryTransform, ref xf)) return true;
        }
        return false;
    }

    private bool CircleCallback(Fixture fixture)
    {
        if (!Accepts(fixture, out var c)) return true;
        var results = circleResults!;
        if (results.Contains(c)) return true;
        fixture.Body.GetTransform(out ATransform xf);
        for (int i = 0; i < fixture.Shape.ChildCount; i++)
        {
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(queryCircle, 0, fixture.Shape, i, ref queryTransform, ref xf))
            {
                results.Add(c);
                break;
            }
        }
        return true;
    }
}
