/*
 * Runs one bullet-and-enemy scene in two worlds and times a frame of each. Setup builds the
 * engine's world, then a bare Aether world from the same tile rectangles, positions and random
 * seeds, and steps both in turn for 120 frames before printing their drift. In the engine,
 * behaviours steer enemies and relaunch bullets from callbacks; in the bare world, BareAetherFrame
 * steers by hand and relaunches the bullets that BareBegin recorded during the step. A change to
 * the movement, launch or hit rules on one side has to be made on the other, or the comparison no
 * longer holds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using World = Recoil.Engine.Core.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Recoil.Benchmarks;

/// <summary>
/// One 60 Hz frame of a busy room: pooled bullets with continuous collision (bullet against bullet
/// filtered out), 100 enemy bodies and a walled room of tiles merged into a few fixtures. Each body
/// has a behaviour. <see cref="EngineFrame"/> runs our World; <see cref="BareAetherFrame"/> holds
/// the same bodies in a bare Aether world and does the same work by hand, so the difference is
/// what our engine adds (updates, transform sync, contact queueing and dispatch). Both use the
/// engine's defaults (friction 0.4, angular damping 0.05, mass 1), bullets do not spin, and a
/// bullet hit twice in a step is re-launched once, the hit bullets in the order their contacts
/// began: the two worlds then step through the same states, so they do the same work (the
/// setup reports how far they drifted apart).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// The layer numbers are also bit positions in the bare world's collision categories: layer 10
    /// becomes 1 &lt;&lt; 10 = 1024.
    /// </summary>
    private const int BulletLayer = 10, EnemyLayer = 11, Enemies = 100;
    private const int RoomWidth = 48, RoomHeight = 32;
    /// <summary>
    /// At this speed a bullet covers 15 / 60 = 0.25 units a frame, more than its own diameter of
    /// 0.2. Dt is passed to the bare world only, so it has to match the engine's own step length.
    /// </summary>
    private const float BulletSpeed = 15f, Dt = 1f / 60f;

    [Params(500, 2000)]
    public int Bullets;

    private World world = null!;
    private Rigidbody[] engineBullets = null!;
    private AWorld bare = null!;
    private Body[] bareBullets = null!;
    private Body[] bareEnemies = null!;
    private bool[] bareHit = null!;
    private BeginContactDelegate? bareBegin;

    [GlobalSetup]
    public void Setup()
    {
        // Has to come first: SetupBare looks up the tilemap in world, which is null until this has
        // run.
        SetupEngine();
        SetupBare();
        // Stepping in turn keeps both worlds at the same frame number, which the drift figure
        // below depends on.
        for (int i = 0; i < 120; i++)
        {
            EngineFrame();
            BareAetherFrame();
        }
        Console.WriteLine($"// Drift, {Bullets} bullets, after 120 frames: the farthest bullet is {Drift():G3} units from its twin in the bare world");
    }

    /// <summary>How far the two worlds have drifted apart: the largest distance between a bullet and its twin.</summary>
    public float Drift()
    {
        // Bullets are paired by index, so the result means something only while both worlds have
        // taken the same number of steps.
        float drift = 0f;
        for (int i = 0; i < Bullets; i++)
        {
            var p = bareBullets[i].Position;
            drift = MathF.Max(drift, Vector2.Distance(engineBullets[i].Position, new Vector2(p.X, p.Y)));
        }
        return drift;
    }

    /// <summary>
    /// Splits the engine frame's allocations into Aether's (inside its step) and ours (everything
    /// else: updates, scheduling, transform sync, contact queueing and dispatch), over 600 frames.
    /// </summary>
    [GlobalCleanup]
    public void ReportAllocations()
    {

        // Both figures are differences of running counters, so what set-up and the measured frames
        // allocated is left out. The total covers this thread only.
        const int frames = 600;
        long aetherBefore = world.Physics.AetherAllocatedBytes;
        long totalBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Step();
        long total = GC.GetAllocatedBytesForCurrentThread() - totalBefore;
        long aether = world.Physics.AetherAllocatedBytes - aetherBefore;
        Console.WriteLine($"// Allocation split, {Bullets} bullets: Aether {aether / (double)frames:F0} B/frame, engine outside Aether {(total - aether) / (double)frames:F1} B/frame");
    }

    // Both sides draw bullets' starts from the same stream, in the same order.
    private static (Vector2 Position, Vector2 Velocity) Launch(ref uint state)
    {
        // A xorshift generator: the state must not be zero, since zero would only yield zero
        // again. The low 24 bits divided by 2^24 give a value from 0 up to but not including 1,
        // and 24 bits fit a float exactly.
        float Next(ref uint s)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return (s & 0xFFFFFF) / (float)0x1000000;
        }
        // Each launch takes three draws in a fixed order: x between 2 and 46, y between 2 and 30,
        // then the angle. Another draw, or another order, would change every later launch from the
        // same state.
        var p = new Vector2(2f + Next(ref state) * (RoomWidth - 4), 2f + Next(ref state) * (RoomHeight - 4));
        float a = Next(ref state) * MathF.Tau;
        return (p, new Vector2(MathF.Cos(a), MathF.Sin(a)) * BulletSpeed);
    }

    private static bool[,] RoomCells()
    {
        // A one-cell border, plus platforms six cells long in rows 4, 12, 20 and 28. Within each
        // 12 columns the platform fills 3 to 8, so the first row has them at columns 3-8, 15-20,
        // 27-32 and 39-44.
        var cells = new bool[RoomWidth, RoomHeight];
        for (int x = 0; x < RoomWidth; x++)
            for (int y = 0; y < RoomHeight; y++)
                cells[x, y] = x == 0 || y == 0 || x == RoomWidth - 1 || y == RoomHeight - 1
                    || (y % 8 == 4 && x % 12 is > 2 and < 9);
        return cells;
    }

    // ---------------------------------------------------------------- our engine

    private sealed class BulletBehaviour : Behaviour
    {
        public Rigidbody Body = null!;
        public uint Seed;
        /// <summary>
        /// Starts at -1 so that no real frame number matches before the first hit.
        /// </summary>
        private long hitFrame = -1;

        protected internal override void Update()
        {
            // Brings back a bullet that has got out of the room; the bare frame makes the same
            // test by hand.
            var p = Body.Position;
            if (p.X < 0f || p.Y < 0f || p.X > RoomWidth || p.Y > RoomHeight) Recycle();
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // A second contact in the same frame must not relaunch again: it would take three more
            // draws from Seed and part this bullet from its twin. bareHit does the same job in the
            // bare world.
            if (hitFrame == World.Clock.FrameCount) return;
            hitFrame = World.Clock.FrameCount;
            Recycle();
        }

        private void Recycle()
        {
            // Seed is passed by reference and advances, so each relaunch continues this bullet's
            // own stream.
            var (pos, vel) = Launch(ref Seed);
            Body.Position = pos;
            Body.Velocity = vel;
        }
    }

    private sealed class EnemyBehaviour : Behaviour
    {
        public Rigidbody Body = null!;
        public int Frame;

        protected internal override void Update()
        {
            // Turns once every 60 frames, first when Frame reaches 60, and keeps its velocity
            // setting alone in between.
            if (++Frame % 60 != 0) return;
            // The angle depends on the enemy's x as well as the frame: at frame 60 and x = 3 it is
            // 22.2 + 3 = 25.2 radians. A difference in position between the worlds therefore
            // carries over into the direction.
            float a = Frame * 0.37f + Body.Position.X;
            Body.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2f;
        }

        /// <summary>
        /// Does nothing itself, so any time spent on this callback is the engine's cost of making
        /// the call.
        /// </summary>
        protected internal override void OnCollisionStay(Collision collision) { }
    }

    private void SetupEngine()
    {
        world = new World(1);
        var physics = world.Physics;
        physics.Gravity = Vector2.Zero;
        // Bullets pass through bullets and enemies through enemies; SetupBare expresses the same
        // two rules with category masks.
        physics.IgnoreLayerCollision(BulletLayer, BulletLayer);
        physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        var room = world.CreateObject("room");
        room.AddComponent<TilemapCollider>().SetCells(RoomCells());
        // Must equal the seed in SetupBare, and bullets must draw in index order, for each bullet
        // to start like its twin.
        uint seed = 12345;
        for (int i = 0; i < Enemies; i++)
        {
            var go = world.CreateObject("enemy");
            go.Layer = EnemyLayer;
            // Twenty enemies a row, five rows; i / 20 is an integer division. Enemy 47 is in
            // column 7 of row 2, at x = 3 + 14.7 = 17.7 and y = 3 + 11 = 14.
            go.Transform.Position = new Vector3(3f + i % 20 * 2.1f, 3f + i / 20 * 5.5f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            rb.GravityScale = 0f;
            rb.FreezeRotation = true;
            go.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
            go.AddComponent<EnemyBehaviour>().Body = rb;
        }
        engineBullets = new Rigidbody[Bullets];
        for (int i = 0; i < Bullets; i++)
        {
            var go = world.CreateObject("bullet");
            go.Layer = BulletLayer;
            var (pos, vel) = Launch(ref seed);
            go.Transform.Position = new Vector3(pos, 0f);
            var rb = go.AddComponent<Rigidbody>();
            rb.GravityScale = 0f;
            rb.ContinuousCollision = true;
            rb.FreezeRotation = true;
            rb.Velocity = vel;
            go.AddComponent<CircleCollider>().Radius = 0.1f;
            var b = go.AddComponent<BulletBehaviour>();
            b.Body = rb;
            // A separate stream for relaunches, so the order in which bullets hit does not affect
            // where others go next. Bullet 3 gets 3 * 7919 + 17 = 23774; the formula is repeated
            // for bareSeeds and is never zero for these counts.
            b.Seed = (uint)(i * 7919 + 17);
            engineBullets[i] = rb;
        }
    }

    [Benchmark]
    public void EngineFrame() => world.Step();

    // ---------------------------------------------------------------- bare Aether

    private void SetupBare()
    {
        bare = new AWorld(AVector2.Zero);
        var bulletCat = (Category)(1 << BulletLayer);
        var enemyCat = (Category)(1 << EnemyLayer);
        var room = new Body();
        bare.Add(room);
        // The same merged rectangles as the engine's tilemap.
        var map = world.FindObjectOfType<TilemapCollider>()!;
        foreach (var (x, y, w, h) in map.Rectangles)
        {
            // Aether takes half sizes and a centre, while the rectangle gives a corner and full
            // sizes. One at (0, 0) measuring 48 by 1 becomes half sizes 24 and 0.5 around (24,
            // 0.5).
            var f = room.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w * 0.5f, h * 0.5f, new AVector2(x + w * 0.5f, y + h * 0.5f), 0f), 1f));
            f.Friction = 0.4f;
        }
        bareEnemies = new Body[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var b = new Body { BodyType = BodyType.Dynamic, FixedRotation = true, IgnoreGravity = true };
            bare.Add(b);
            b.SetTransform(new AVector2(3f + i % 20 * 2.1f, 3f + i / 20 * 5.5f), 0f);
            // Half sizes again: 0.4 each way is the 0.8 box of the engine's enemies.
            var f = b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.4f, 0.4f), 1f));
            f.Tag = i;
            f.Friction = 0.4f;
            b.AngularDamping = 0.05f;
            f.CollisionCategories = enemyCat;
            f.CollidesWith = (Category)(~(1 << EnemyLayer));
            // Set after the fixture is created, because adding a shape with density recomputes the
            // body's mass from its area, here 0.64.
            b.Mass = 1f;
            bareEnemies[i] = b;
        }
        bareBullets = new Body[Bullets];
        bareHit = new bool[Bullets];
        bareHitOrder = new int[Bullets];
        uint seed = 12345;
        for (int i = 0; i < Bullets; i++)
        {
            var (pos, vel) = Launch(ref seed);
            var b = new Body { BodyType = BodyType.Dynamic, IsBullet = true, FixedRotation = true, IgnoreGravity = true };
            bare.Add(b);
            b.SetTransform(pos.ToAether(), 0f);
            var f = b.CreateFixture(new CircleShape(0.1f, 1f));
            // The sign tells bullets from enemies, whose tags run from 0 up. Bullet 5 is stored as
            // -6, and -1 - (-6) gives 5 back; the extra -1 keeps bullet 0 from sharing tag 0 with
            // an enemy.
            f.Tag = -1 - i;
            f.Friction = 0.4f;
            b.AngularDamping = 0.05f;
            f.CollisionCategories = bulletCat;
            // Every category except the bullets' own.
            f.CollidesWith = (Category)(~(1 << BulletLayer));
            b.Mass = 1f;
            b.LinearVelocity = vel.ToAether();
            bareBullets[i] = b;
        }
        bareSeeds = new uint[Bullets];
        for (int i = 0; i < Bullets; i++) bareSeeds[i] = (uint)(i * 7919 + 17);
        bareEnemyFrames = new int[Enemies];
        bareBegin = BareBegin;
        bare.ContactManager.BeginContact = bareBegin;
    }

    private uint[] bareSeeds = null!;
    private int[] bareEnemyFrames = null!;
    /// <summary>
    /// Bullets hit in the current step, in the order their contacts began; only the first bareHits
    /// entries count. One slot per bullet is enough because bareHit lets each in once a step.
    /// </summary>
    private int[] bareHitOrder = null!;
    private int bareHits;

    /// <summary>
    /// Called from inside the step, so it only records hits and leaves moving bodies until the step
    /// is over. A bullet can be either fixture, so both are tested; wall fixtures carry no tag and
    /// match neither. Returning true lets the contact act as usual.
    /// </summary>
    private bool BareBegin(Contact c)
    {
        if (c.FixtureA.Tag is int a && a < 0) Hit(-1 - a);
        if (c.FixtureB.Tag is int b && b < 0) Hit(-1 - b);
        return true;
    }

    private void Hit(int bullet)
    {
        if (bareHit[bullet]) return;
        bareHit[bullet] = true;
        bareHitOrder[bareHits++] = bullet;
    }

    [Benchmark(Baseline = true)]
    public void BareAetherFrame()
    {
        // The order of work matters: steer enemies, bring back strays, step, then relaunch what
        // was hit.
        for (int i = 0; i < bareEnemies.Length; i++)
        {
            var b = bareEnemies[i];
            if (++bareEnemyFrames[i] % 60 != 0) continue;
            float a = bareEnemyFrames[i] * 0.37f + b.Position.X;
            b.LinearVelocity = new AVector2(MathF.Cos(a) * 2f, MathF.Sin(a) * 2f);
        }
        for (int i = 0; i < bareBullets.Length; i++)
        {
            var p = bareBullets[i].Position;
            if (p.X < 0f || p.Y < 0f || p.X > RoomWidth || p.Y > RoomHeight) BareRecycle(i);
        }
        bare.Step(Dt);
        // Relaunching waits until here because Aether does not allow a body's transform to be set
        // during a step. Clearing only the flags of bullets that were hit avoids a pass over the
        // whole array.
        for (int h = 0; h < bareHits; h++)
        {
            int i = bareHitOrder[h];
            bareHit[i] = false;
            BareRecycle(i);
        }
        // Without this reset, old hits would be relaunched again and the order array would
        // eventually overflow.
        bareHits = 0;
    }

    private void BareRecycle(int i)
    {
        // The array element itself is passed by reference, so the stream advances in place as
        // BulletBehaviour.Seed does.
        var (pos, vel) = Launch(ref bareSeeds[i]);
        var b = bareBullets[i];
        b.SetTransform(pos.ToAether(), 0f);
        b.LinearVelocity = vel.ToAether();
    }
}

/// <summary>
/// Launch works in System.Numerics vectors for both worlds, and Aether has a vector type of its
/// own, hence the conversion.
/// </summary>
internal static class BenchVectors
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
}
