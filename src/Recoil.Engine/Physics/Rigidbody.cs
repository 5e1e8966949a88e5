using System.Numerics;
using Recoil.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Recoil.Engine.Physics;

/// <summary>
/// Puts an object under the physics simulation. Colliders on the object and on its children
/// (down to the next rigid body) form one compound body. After each step a dynamic body writes its
/// object's position and z rotation; a kinematic body writes only the move physics made (its
/// velocity), so one carried by a parent's transform follows it. Moving the transform from code
/// (or moving a parent) teleports the body before the next step. Settings made before the object wakes (in a template builder) are kept.
/// A kinematic body, like Aether's, gets no contacts with static or other kinematic bodies (its
/// triggers included): a moving trigger that must notice walls needs a dynamic body with gravity
/// scale 0, or a query. Switching the body type ends the body's contacts; they begin again at the
/// next step where they still apply.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType bodyType = RigidbodyType.Dynamic;
    private Vector2 velocity;
    private float angularVelocity;
    private float gravityScale = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float mass = 1f;
    private bool freezeRotation;
    private bool continuous;
    private bool simulated = true;
    private Vector2? moveTarget;
    private bool restoreVelocityAfterStep;
    private Vector2 velocityBeforeMove;
    private float writtenAngle = float.NaN;
    private Vector2 writtenPosition = new(float.NaN);

    internal ABody? Body;
    internal int SyncedVersion;
    internal int ListIndex = -1;
    internal readonly List<Collider> Colliders = new(2);

    private PhysicsWorld Physics => World.Physics;

    // Aether refuses body changes mid-step; those wait for the step to end.
    private void ApplyWhenUnlocked(Action apply)
    {
        if (Body is null) return;
        if (Physics.IsLocked) Physics.Defer(apply);
        else apply();
    }

    public RigidbodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            ApplyWhenUnlocked(ApplyBodyType);
        }
    }

    /// <summary>Shortcut for switching between <see cref="RigidbodyType.Kinematic"/> and <see cref="RigidbodyType.Dynamic"/>.</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? velocity : Body.LinearVelocity.ToNumerics();
        set
        {
            if (!IsFinite(value))
            {
                Physics.ReportNonFinite(this, "velocity");
                return;
            }
            velocity = value;
            if (Body is not null && bodyType != RigidbodyType.Static) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity * AetherMath.RadToDeg;
        set
        {
            if (!float.IsFinite(value))
            {
                Physics.ReportNonFinite(this, "angular velocity");
                return;
            }
            angularVelocity = value;
            if (Body is not null && bodyType != RigidbodyType.Static) Body.AngularVelocity = value * AetherMath.DegToRad;
        }
    }

    /// <summary>Multiplier on the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (Body is not null) Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            if (Body is not null) Body.LinearDamping = drag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            if (Body is not null) Body.AngularDamping = angularDrag;
        }
    }

    /// <summary>Mass of the whole body, whatever its colliders' sizes (1 by default).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            mass = value;
            ApplyWhenUnlocked(ApplyMass);
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            ApplyWhenUnlocked(ApplyFreezeRotation);
        }
    }

    /// <summary>
    /// Swept against terrain and moving bodies in every step (fast bullets); slower. Without it a
    /// body is swept, against both, only in a step where it moves far enough to pass through
    /// something (farther than the distance from its centre to its nearest edge).
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (Body is not null) Body.IsBullet = value;
        }
    }

    /// <summary>Off: the body and its colliders leave the simulation (contacts end, rays miss it); the object stays.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            ApplyWhenUnlocked(ApplyEnabled);
        }
    }

    /// <summary>The body's position (the object's x and y).</summary>
    public Vector2 Position
    {
        get => Body is null ? Transform.Position2 : Body.Position.ToNumerics();
        set => Teleport(value, Rotation);
    }

    /// <summary>The body's rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.EulerZ : Body.Rotation * AetherMath.RadToDeg;
        set => Teleport(Position, value);
    }

    /// <summary>Position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Body is null ? Position : Body.WorldCenter.ToNumerics();

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step: a kinematic body travels
    /// there with the velocity that takes it there in one step (pushing what is in the way),
    /// other bodies are placed there before the step.
    /// </summary>
    public void MovePosition(Vector2 position) => moveTarget = position;

    public bool IsSleeping => Body is not null && !Body.Awake;

    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    /// <summary>Adds a force (over the next step) or an impulse at the centre of mass. Only dynamic bodies react.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || bodyType != RigidbodyType.Dynamic || !IsFinite(force)) return;
        var f = force.ToAether();
        var center = Body.WorldCenter;
        if (mode == ForceMode.Impulse) Body.ApplyLinearImpulse(ref f, ref center);
        else
        {
            Body.ApplyForce(ref f, ref center);
            pendingForce += force.Length();
        }
    }

    /// <summary><see cref="AddForce"/> with the vector given in the body's own axes.</summary>
    public void AddRelativeForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null) return;
        AddForce(Body.GetWorldVector(force.ToAether()).ToNumerics(), mode);
    }

    /// <summary>Adds a force at a world point (it may spin the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || bodyType != RigidbodyType.Dynamic || !IsFinite(force)) return;
        var f = force.ToAether();
        var p = position.ToAether();
        if (mode == ForceMode.Impulse) Body.ApplyLinearImpulse(ref f, ref p);
        else
        {
            Body.ApplyForce(ref f, ref p);
            pendingForce += force.Length();
        }
    }

    /// <summary>Adds a torque (or an angular impulse), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || bodyType != RigidbodyType.Dynamic || !float.IsFinite(torque)) return;
        if (mode == ForceMode.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    // ---------------------------------------------------------------- lifecycle

    protected internal override void Awake()
    {
        var body = Physics.RentBody(this);
        Body = body;
        body.BodyType = Map(bodyType);
        body.FixedRotation = freezeRotation;
        body.IsBullet = continuous;
        body.IgnoreCCD = bodyType == RigidbodyType.Static;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = gravityScale != 1f;
        body.Enabled = false;
        SyncFromTransform();
        if (bodyType != RigidbodyType.Static)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = angularVelocity * AetherMath.DegToRad;
        }
        Physics.Register(this);
    }

    protected internal override void OnEnable()
    {
        if (Body is null) return;
        if (Physics.IsLocked)
        {
            Physics.Defer(OnEnable);
            return;
        }
        SyncFromTransform();
        Body.Enabled = simulated;
        Physics.AttachSubtree(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is null) return;
        if (Physics.IsLocked)
        {
            Physics.Defer(OnDisable);
            return;
        }
        Body.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (Body is null) return;
        Physics.Unregister(this);
        // Colliders that outlive their body (the rigid body alone was removed) move to the next body up, or stand alone.
        bool objectDying = PhysicsWorld.IsDying(GameObject);
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            var c = Colliders[i];
            Physics.Detach(c);
            if (!objectDying && c.IsActiveAndEnabled) Physics.Attach(c, skip: this);
        }
        Colliders.Clear();
        Physics.ReturnBody(Body);
        Body = null;
    }

    // ---------------------------------------------------------------- engine side

    internal static ABodyType Map(RigidbodyType t) => t switch
    {
        RigidbodyType.Kinematic => ABodyType.Kinematic,
        RigidbodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    private void ApplyBodyType()
    {
        if (Body is null) return;
        Body.BodyType = Map(bodyType);
        Body.IsBullet = continuous;
        // The moving side of a contact decides whether it is swept.
        Body.IgnoreCCD = bodyType == RigidbodyType.Static;
        ApplyMass();
    }

    private void ApplyEnabled()
    {
        if (Body is null) return;
        Body.Enabled = simulated && GameObject.ActiveInHierarchy;
    }

    private void ApplyFreezeRotation()
    {
        if (Body is null) return;
        Body.FixedRotation = freezeRotation;
        ApplyMass();
    }

    /// <summary>Aether derives mass from collider areas; ours is set directly, inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        // Called whenever the body's fixtures change.
        innerReach = float.NaN;
        if (Body is null || Body.BodyType != ABodyType.Dynamic) return;
        Body.ResetMassData();
        float computed = Body.Mass;
        float inertia = Body.Inertia;
        Body.Mass = mass;
        if (!freezeRotation && computed > 0f && inertia > 0f) Body.Inertia = inertia * (mass / computed);
    }

    internal void Teleport(Vector2 position, float degrees)
    {
        var t = Transform;
        var p = t.Position;
        t.Position = new Vector3(position.X, position.Y, p.Z);
        t.EulerZ = degrees;
        if (Body is null) return;
        if (Physics.IsLocked) return; // the pre-step sync picks the transform change up
        SyncFromTransform();
    }

    /// <summary>One SetTransform from the object's transform.</summary>
    internal void SyncFromTransform() => SyncFromTransform(findContacts: true);

    /// <summary>
    /// Puts the body where its transform is; without <paramref name="findContacts"/> the caller
    /// searches for the new contacts itself (Aether's search runs over every moved body at once).
    /// Returns whether the body moved.
    /// </summary>
    internal bool SyncFromTransform(bool findContacts)
    {
        if (Body is null) return false;
        var t = Transform;
        var p = t.Position;
        float angle = t.EulerZ * AetherMath.DegToRad;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(angle))
        {
            // A broken position would poison Aether's tree for every query: keep the body where it was.
            Physics.ReportNonFinite(this, "position");
            SyncedVersion = t.Version;
            return false;
        }
        var to = new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y);
        SyncedVersion = t.Version;
        writtenAngle = angle;
        writtenPosition = to.ToNumerics();
        // A turn to face the other way changes the transform, not the body.
        if (Body.Position == to && Body.Rotation == angle) return false;
        if (findContacts) Body.SetTransform(ref to, angle);
        else Body.SetTransformIgnoreContacts(ref to, angle);
        // Aether skips contact updates between sleeping bodies: a body put elsewhere by hand must
        // wake, or the contacts it left behind (a trigger it was teleported out of) never end.
        if (bodyType != RigidbodyType.Static) Body.Awake = true;
        return true;
    }

    /// <summary>
    /// Aether's sweep solver rescans every contact of the world for each impact it finds, so with
    /// hundreds of bodies pressed together it is most of a frame; yet a body moving less than its
    /// own inner size in a step cannot pass through anything. Static bodies leave the choice to
    /// the moving side, so a body is swept only in a step it can cover more than its
    /// <see cref="innerReach"/> in, at its speed with the step's gravity and forces added.
    /// </summary>
    internal void ChooseSweep(float dt, Vector2 gravity)
    {
        float pushed = pendingForce;
        pendingForce = 0f;
        var body = Body!;
        if (bodyType != RigidbodyType.Dynamic || !body.Enabled || !body.Awake) return;
        if (float.IsNaN(innerReach)) innerReach = InnerReach(body);
        float speed = body.LinearVelocity.Length() + dt * (gravity.Length() * MathF.Abs(gravityScale) + pushed / mass);
        body.IsBullet = continuous || speed * dt > innerReach;
    }

    /// <summary>The least distance from a solid shape's centre to its edge: how far the body moves before discrete contacts could miss.</summary>
    private static float InnerReach(ABody body)
    {
        float reach = float.PositiveInfinity;
        for (int n = 0; n < body.FixtureList.Count; n++)
        {
            var f = body.FixtureList[n];
            if (f.IsSensor) continue;
            switch (f.Shape)
            {
                case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
                    reach = Math.Min(reach, circle.Radius);
                    break;
                case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon:
                    var centre = polygon.MassData.Centroid.ToNumerics();
                    for (int i = 0; i < polygon.Vertices.Count; i++)
                        reach = Math.Min(reach, Vector2.Dot(polygon.Normals[i].ToNumerics(), polygon.Vertices[i].ToNumerics() - centre));
                    break;
                default:
                    // Edges and chains are thin.
                    return 0f;
            }
        }
        return reach;
    }

    private float innerReach = float.NaN;

    // Forces added since the last step, for the sweep's choice (Aether keeps its sum to itself).
    private float pendingForce;

    /// <summary>Whether <see cref="PreStep"/> has anything to do; read from our fields so idle bodies cost no visit to Aether's.</summary>
    internal bool NeedsPreStep => moveTarget is not null || HasScaledGravity;

    private bool HasScaledGravity => gravityScale != 1f && gravityScale != 0f && bodyType == RigidbodyType.Dynamic;

    internal void PreStep(float dt, Vector2 gravity)
    {
        var body = Body!;
        if (moveTarget is { } target)
        {
            moveTarget = null;
            if (bodyType == RigidbodyType.Kinematic && dt > 0f)
            {
                velocityBeforeMove = body.LinearVelocity.ToNumerics();
                restoreVelocityAfterStep = true;
                body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
            }
            else
            {
                body.SetTransform(target.ToAether(), body.Rotation);
            }
        }
        if (HasScaledGravity && body.Awake && body.Enabled)
        {
            var f = (gravity * (gravityScale * body.Mass)).ToAether();
            var c = body.WorldCenter;
            body.ApplyForce(ref f, ref c);
        }
    }

    internal void PostStep()
    {
        var body = Body!;
        if (restoreVelocityAfterStep)
        {
            restoreVelocityAfterStep = false;
            body.LinearVelocity = velocityBeforeMove.ToAether();
        }
        if (bodyType == RigidbodyType.Static || !body.Enabled || !body.Awake) return;
        var t = Transform;
        var bp = body.Position.ToNumerics();
        float angle = body.Rotation;
        if (bodyType == RigidbodyType.Kinematic && t.Version != SyncedVersion)
        {
            // A parent's write-back earlier in this loop carried the object: add only what physics
            // moved the body by, and leave the body to follow the transform before the next step.
            var moved = bp - writtenPosition;
            if (moved != Vector2.Zero)
            {
                var p = t.Position;
                t.Position = new Vector3(p.X + moved.X, p.Y + moved.Y, p.Z);
            }
            if (angle != writtenAngle) t.EulerZ += (angle - writtenAngle) * AetherMath.RadToDeg;
            writtenPosition = bp;
            writtenAngle = angle;
            return;
        }
        if (t.Parent is null)
        {
            var p = t.LocalPosition;
            if (p.X != bp.X || p.Y != bp.Y) t.LocalPosition = new Vector3(bp.X, bp.Y, p.Z);
        }
        else
        {
            var p = t.Position;
            if (p.X != bp.X || p.Y != bp.Y) t.Position = new Vector3(bp.X, bp.Y, p.Z);
        }
        writtenPosition = bp;
        if (angle != writtenAngle)
        {
            t.EulerZ = angle * AetherMath.RadToDeg;
            writtenAngle = angle;
        }
        SyncedVersion = t.Version;
    }
}
