using Recoil.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using World = Recoil.Engine.Core.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Recoil.Engine.Physics;

/// <summary>
/// The world's 2-D physics on Aether.Physics2D. Each frame, after the scheduled calls: bodies and
/// static colliders moved by code are teleported, gravity-scaled bodies get their share of
/// gravity, Aether steps once, bodies write their transforms, and the contact events queued during
/// the step are delivered. Nothing touches Aether's world from inside its callbacks; the few
/// changes that could arrive while it is locked wait for the end of the step.
/// <para>Contacts: enter / stay / exit (solid) and trigger enter / stay / exit reach the behaviours
/// of both objects, and of the rigid body's object when the collider sits on a child; no stay on
/// the frame of the enter. A collider switched off, deactivated or destroyed ends its contacts:
/// the other side gets the exit (the destroyed side gets nothing). Behaviours receive contacts
/// while disabled, as long as their object is active. The <see cref="Collision"/> passed is reused:
/// valid only during the call. Its normal points from the other collider towards the receiver.</para>
/// <para>Queries see triggers unless <see cref="QueriesHitTriggers"/> is off, do not report a
/// collider the ray starts inside, and see code moves of this frame only after
/// <see cref="SyncTransforms"/>.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Length of an "unlimited" ray: far past any level, short enough for float precision.</summary>
    public const float UnlimitedRayLength = 10_000f;

    private readonly AWorld aether;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly Stack<Body> bodyPool = new();
    private readonly List<Action> deferred = new();
    private readonly ShapeBuilder shapeBuilder = new();
    private readonly Dictionary<string, PhysicsMaterial> materials = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownMaterialsLogged = new(StringComparer.Ordinal);
    private Vector2 gravity = new(0f, -9.81f);

    internal PhysicsWorld(World world)
    {
        World = world;
        Layers = new Layers(world);
        aether = new AWorld(gravity.ToAether());
        Array.Fill(layerCollides, -1);
        InitContacts();
        InitQueries();
    }

    public World World { get; }

    /// <summary>The layer names of this world.</summary>
    public Layers Layers { get; }

    /// <summary>World gravity in units/s² (default (0, −9.81)).</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            aether.Gravity = value.ToAether();
        }
    }

    /// <summary>True while Aether is inside its step.</summary>
    public bool IsLocked => aether.IsLocked;

    /// <summary>The Aether world, for benchmarks and diagnostics only.</summary>
    internal AWorld Aether => aether;

    /// <summary>Bytes Aether itself allocated inside its steps so far (benchmarks report it apart from ours).</summary>
    public long AetherAllocatedBytes { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Every collider in the simulation on the masked layers, into <paramref name="results"/> (cleared first).</summary>
    public int GetColliders(int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in colliders)
            if ((layerMask & (1 << c.GameObject.Layer)) != 0) results.Add(c);
        return results.Count;
    }

    // ---------------------------------------------------------------- materials

    /// <summary>Adds or replaces a named material.</summary>
    public void DefineMaterial(PhysicsMaterial material)
    {
        ArgumentException.ThrowIfNullOrEmpty(material.Name);
        materials[material.Name] = material;
        foreach (var c in colliders)
            if (c.MaterialName == material.Name) c.ApplyMaterial();
    }

    /// <summary>The material of that name; the default surface for "" and (with one log line) for unknown names.</summary>
    public PhysicsMaterial GetMaterial(string name)
    {
        if (string.IsNullOrEmpty(name)) return PhysicsMaterial.Default;
        if (materials.TryGetValue(name, out var m)) return m;
        if (unknownMaterialsLogged.Add(name)) World.Log.Error($"Unknown physics material \"{name}\"; using the default surface.");
        return PhysicsMaterial.Default with { Name = name };
    }

    // ---------------------------------------------------------------- frame

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        SyncTransforms();
        var g = gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.NeedsPreStep && rb.Body!.Enabled) rb.PreStep(dt, g);
            rb.ChooseSweep(dt, g);
        }
        stepStamp++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            aether.Step(dt);
        }
        catch (Exception ex)
        {
            World.Log.Error($"Physics step failed: {ex}");
        }
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        FlushDeferred();
        for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        CollectStays();
    }

    /// <summary>
    /// Brings bodies and static colliders to where code has moved their transforms. The step does
    /// this itself; call it to query (ray, overlap, path scan) moves made earlier in the same frame.
    /// </summary>
    public void SyncTransforms()
    {
        if (IsLocked) return;
        Rigidbody? moved = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.SyncedVersion)
            {
                if (rb.SyncFromTransform(findContacts: false)) moved = rb;
                CheckRescale(rb);
            }
        }
        // One contact search for every body moved, instead of one per body.
        if (moved?.Body is { } last)
        {
            var at = last.Position;
            last.SetTransform(ref at, last.Rotation);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.OnBodyObject && c.Transform.Version != c.SyncedVersion) SyncPose(c);
        }
    }

    internal void ReportNonFinite(Component owner, string what)
    {
        if (nonFiniteLogged.Add(owner)) World.Log.Error($"{owner}: ignored a {what} that is not a finite number.");
    }

    private readonly HashSet<Component> nonFiniteLogged = new(ReferenceEqualityComparer.Instance);

    internal void Defer(Action action) => deferred.Add(action);

    // The closures live here, so only a change deferred from inside the step allocates one.
    private void Defer<T>(Action<T> action, T arg) => deferred.Add(() => action(arg));

    private void Defer<T1, T2>(Action<T1, T2> action, T1 arg1, T2 arg2) => deferred.Add(() => action(arg1, arg2));

    private void FlushDeferred()
    {
        for (int i = 0; i < deferred.Count; i++)
        {
            try { deferred[i](); }
            catch (Exception ex) { World.Log.Error($"Deferred physics change failed: {ex}"); }
        }
        deferred.Clear();
    }

    // ---------------------------------------------------------------- bodies

    internal Body RentBody(object owner)
    {
        Body body;
        if (bodyPool.Count > 0)
        {
            body = bodyPool.Pop();
            body.Enabled = true;
        }
        else
        {
            body = new Body();
            aether.Add(body);
        }
        body.Tag = owner;
        return body;
    }

    /// <summary>Bodies are parked rather than removed: Aether's removal is a linear search of its body list.</summary>
    internal void ReturnBody(Body body)
    {
        if (IsLocked)
        {
            Defer(ReturnBody, body);
            return;
        }
        while (body.FixtureList.Count > 0) body.Remove(body.FixtureList[0]);
        body.Enabled = false;
        body.BodyType = BodyType.Static;
        body.IsBullet = false;
        body.IgnoreCCD = false;
        body.FixedRotation = false;
        body.IgnoreGravity = false;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.Tag = null;
        bodyPool.Push(body);
    }

    internal void Register(Rigidbody rb)
    {
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        int i = rb.ListIndex;
        if (i < 0) return;
        var last = bodies[^1];
        bodies[i] = last;
        last.ListIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        rb.ListIndex = -1;
    }

    internal static bool IsDying(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyPending || t.GameObject.IsDestroyed) return true;
        return false;
    }

    // ---------------------------------------------------------------- colliders

    private static Rigidbody? FindRigidbody(Collider c, Rigidbody? skip)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody rb && !rb.IsDestroyed && rb != skip) return rb;
        }
        return null;
    }

    /// <summary>Puts an enabled collider into the simulation, on its rigid body or on a static body of its own.</summary>
    internal void Attach(Collider c, Rigidbody? skip = null)
    {
        if (c.Body is not null || c.IsDestroyed || !c.IsActiveAndEnabled) return;
        if (IsLocked)
        {
            Defer(Attach, c, skip);
            return;
        }
        var rb = FindRigidbody(c, skip);
        if (rb is not null && rb.Body is null) return; // not awake yet: it attaches its colliders when it wakes
        if (rb is not null && !rb.GameObject.ActiveInHierarchy) return;
        if (rb is not null)
        {
            c.Body = rb.Body;
            c.Attached = rb;
            c.OwnsBody = false;
            rb.Colliders.Add(c);
        }
        else
        {
            var body = RentBody(c);
            body.BodyType = BodyType.Static;
            // The moving side of a contact decides whether it is swept (Rigidbody.ChooseSweep).
            body.IgnoreCCD = true;
            var p = c.Transform.Position;
            body.SetTransform(new AVector2(p.X, p.Y), c.Transform.EulerZ * AetherMath.DegToRad);
            c.Body = body;
            c.Attached = null;
            c.OwnsBody = true;
        }
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        BuildFixtures(c);
    }

    /// <summary>Takes a collider out of the simulation; Aether raises the end events of its contacts.</summary>
    internal void Detach(Collider c)
    {
        if (c.Body is null) return;
        if (IsLocked)
        {
            Defer(Detach, c);
            return;
        }
        RemoveFixtures(c);
        if (c.OwnsBody) ReturnBody(c.Body);
        else if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            rb.ApplyMass();
        }
        c.Body = null;
        c.Attached = null;
        c.OwnsBody = false;
        c.OnBodyObject = false;
        int i = c.ListIndex;
        if (i >= 0)
        {
            var last = colliders[^1];
            colliders[i] = last;
            last.ListIndex = i;
            colliders.RemoveAt(colliders.Count - 1);
            c.ListIndex = -1;
        }
    }

    /// <summary>The collider is gone for good: drop its per-pair ignores too.</summary>
    internal void Forget(Collider c)
    {
        Detach(c);
        if (c.IgnoredPairCount > 0)
        {
            long id = c.CreationOrder;
            ignoredPairs.RemoveWhere(p => p.A == id || p.B == id);
            c.IgnoredPairCount = 0;
        }
    }

    /// <summary>A rigid body woke or came back: its colliders (and those of children without a body of their own) join it.</summary>
    internal void AttachSubtree(Rigidbody rb) => AttachSubtree(rb, rb.GameObject);

    private void AttachSubtree(Rigidbody rb, GameObject go)
    {
        if (go != rb.GameObject && go.GetComponent<Rigidbody>() is not null) return;
        foreach (var comp in go.Components)
        {
            if (comp is not Collider c || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            if (c.Attached == rb) continue;
            if (c.Body is not null) Detach(c);
            Attach(c);
        }
        foreach (var child in go.Transform.Children) AttachSubtree(rb, child.GameObject);
    }

    internal void Rebuild(Collider c)
    {
        if (c.Body is null) return;
        if (IsLocked)
        {
            Defer(Rebuild, c);
            return;
        }
        RemoveFixtures(c);
        BuildFixtures(c);
    }

    /// <summary>
    /// A rebuild that keeps the fixtures, their shapes already being right: taken out and put back,
    /// so contacts end and begin again as after any rebuild (game code counts on a turning enemy's
    /// touches starting over), without making new fixtures and shapes every time something turns.
    /// </summary>
    private void Reinsert(Collider c, System.Numerics.Vector3 scale)
    {
        var body = c.Body!;
        foreach (var f in c.Fixtures)
        {
            if (f.Body != body) continue;
            body.Remove(f);
            body.Add(f);
        }
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
        c.Attached?.ApplyMass();
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    private void RemoveFixtures(Collider c)
    {
        var body = c.Body!;
        for (int i = c.Fixtures.Count - 1; i >= 0; i--)
        {
            var f = c.Fixtures[i];
            if (f.Body == body) body.Remove(f);
        }
        c.Fixtures.Clear();
    }

    private void BuildFixtures(Collider c)
    {
        var body = c.Body!;
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector2 offset;
        float angle;
        if (c.OwnsBody || c.Attached!.GameObject == c.GameObject)
        {
            offset = Vector2.Zero;
            angle = 0f;
        }
        else
        {
            RelativePose(c, c.Attached!, out offset, out angle);
        }
        c.OnBodyObject = !c.OwnsBody && c.Attached!.GameObject == c.GameObject;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltAngle = angle;
        c.SyncedVersion = t.Version;
        float cos = MathF.Cos(angle * AetherMath.DegToRad), sin = MathF.Sin(angle * AetherMath.DegToRad);
        shapeBuilder.Reset(offset, new Vector2(cos, sin) * scale.X, new Vector2(-sin, cos) * scale.Y);
        c.BuildShapes(shapeBuilder);
        var material = GetMaterial(c.MaterialName);
        int category = 1 << c.GameObject.Layer;
        int mask = layerCollides[c.GameObject.Layer];
        foreach (var shape in shapeBuilder.Shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = material.Friction;
            f.Restitution = material.Bounciness;
            f.CollisionCategories = (Category)category;
            f.CollidesWith = (Category)mask;
            c.Fixtures.Add(f);
        }
        shapeBuilder.Shapes.Clear();
        c.Attached?.ApplyMass();
        // A new trigger next to sleeping bodies would otherwise never begin its contacts.
        if (c.OwnsBody) WakeAround(c);
        else if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    /// <summary>Position and z rotation of a child collider in its rigid body's frame.</summary>
    private static void RelativePose(Collider c, Rigidbody rb, out Vector2 offset, out float angle)
    {
        var bt = rb.Transform;
        var bp = bt.Position2;
        float bodyAngle = bt.EulerZ * AetherMath.DegToRad;
        var d = c.Transform.Position2 - bp;
        float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
        offset = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        angle = c.Transform.EulerZ - bt.EulerZ;
    }

    /// <summary>
    /// Aether leaves contacts between a static body and a sleeping one alone: after a static
    /// collider appears or moves, wake what touched it and what it now overlaps, so enters and
    /// exits happen.
    /// </summary>
    private void WakeAround(Collider c)
    {
        var body = c.Body!;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType == BodyType.Dynamic) edge.Other.Awake = true;
        wakeQuery ??= WakeCallback;
        var b = c.Bounds;
        var box = new nkast.Aether.Physics2D.Collision.AABB(b.Min.ToAether(), b.Max.ToAether());
        aether.QueryAABB(wakeQuery, ref box);
    }

    private QueryReportFixtureDelegate? wakeQuery;

    private static bool WakeCallback(Fixture f)
    {
        if (f.Body.BodyType == BodyType.Dynamic && !f.Body.Awake) f.Body.Awake = true;
        return true;
    }

    /// <summary>The body's object was moved by code: colliders on it rebuild only if it was rescaled.</summary>
    internal void CheckRescale(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.OnBodyObject) continue;
            var scale = c.Transform.LossyScale;
            if (scale == c.BuiltScale) continue;
            if (c.MirrorsOntoItself(c.BuiltScale, scale)) Reinsert(c, scale);
            else Rebuild(c);
        }
    }

    /// <summary>The collider's transform changed: follow it (static), or rebuild if it moved within its body or was rescaled.</summary>
    private void SyncPose(Collider c)
    {
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        if (c.OwnsBody)
        {
            var p = t.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                ReportNonFinite(c, "position");
                return;
            }
            c.Body!.SetTransform(new AVector2(p.X, p.Y), t.EulerZ * AetherMath.DegToRad);
            WakeAround(c);
            if (t.LossyScale != c.BuiltScale) Rebuild(c);
            return;
        }
        if (t.LossyScale != c.BuiltScale)
        {
            Rebuild(c);
            return;
        }
        if (c.Attached!.GameObject == c.GameObject) return;
        RelativePose(c, c.Attached, out var offset, out var angle);
        if (Vector2.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathF.Abs(angle - c.BuiltAngle) > 1e-4f) Rebuild(c);
    }
}
