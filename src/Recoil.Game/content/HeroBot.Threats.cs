using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.Randomness;
using Recoil.Engine.Timing;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation.Cutscenes;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Content;

// What is about to hurt: bullets and enemies close by, walls to reload on, locked wave rooms.
public sealed partial class HeroBot
{
    /// <summary>
    /// Something that can hurt close by, beside or above: the X to step to, away from it (and with
    /// <see cref="flee"/> set, up over it); NaN when nothing is. Enemy bullets are judged by where
    /// they will pass, a moment ahead.
    /// </summary>
    private float Flee(World world, Vector2 here)
    {
        var h = hero!;
        if (fleeFrames > 0) fleeFrames--;
        flee = false;
        // A boss's volleys fill its arena: there the bot goes up and away from the nearest pass.
        bool boss = BossAround(world);
        float x = boss ? AwayFromShots(world, here) : DodgeShots(world, here);
        shotDodge = !boss && !float.IsNaN(x);
        if (shotDodge) return x;
        bool above = false, fromBoss = false;
        underfoot = false;
        if (float.IsNaN(x) && (boss || lockedNow || !ClimbStalled))
        {
            float best = float.MaxValue;
            world.FindAllWithTag(Tags.Enemy, enemies);
            foreach (var e in enemies)
            {
                var p = e.Transform.Position2;
                // A big body comes closer than its middle shows; a boss is kept from by its own rules.
                float d = Vector2.Distance(p, here) - (!boss && e.GetComponent<Collider>() is { } c ? MathF.Max(c.Bounds.Max.X - c.Bounds.Min.X - 0.5f, 0f) * 0.5f : 0f);
                // Close under the feet counts too: standing on an enemy is no place to fire from.
                if (d >= FleeRange || p.Y < here.Y - 0.8f || d >= best) continue;
                // Climbing out of lava, the way already keeps clear of a boss.
                if (lavaClimb && IsBoss(e)) continue;
                best = d;
                x = here.X + Away(here, p.X - here.X);
                above = p.Y > here.Y + 0.45f;
                fromBoss = IsBoss(e);
                // Right under the feet with the gun to hover on, a body is stepped off firing, also
                // under a shut ceiling: a fall onto its top refills the gun like a floor, but hurts.
                underfoot = !boss && p.Y < here.Y && h.energy > h.energyMax * 0.2f
                    && e.GetComponent<Collider>() is { } under && here.X > under.Bounds.Min.X - BodyHalfWidth && here.X < under.Bounds.Max.X + BodyHalfWidth;
            }
            enemies.Clear();
        }
        if (float.IsNaN(x)) return x;
        // In the air, a way out under a ledge pins the hero against its underside: the other way.
        // (Never back into a boss: its touch hurts more surely than a bump of the head.)
        if (!OnGround && fleeFrames <= 0 && !fromBoss && HeadBlocked(world, new Vector2(x, here.Y))) x = 2f * here.X - x;
        // Once picked, a way out is kept a moment: turning each frame between a wall and a threat
        // is standing still.
        if (fleeFrames > 0) x = here.X + fleeDir;
        else
        {
            fleeDir = MathF.Sign(x - here.X);
            fleeFrames = 24;
        }
        // Beside: up and over it. Above: out from under it, not up into it.
        flee = fire = !above;
        return x;
    }

    // The body run from is right under the feet: the gun keeps the hero off it, also under a shut ceiling.
    private bool underfoot;

    /// <summary>An enemy bullet passing closer than this within the look-ahead (seconds) is stepped away from.</summary>
    private const float BulletMiss = 0.5f, BulletLookAhead = 0.6f;

    /// <summary>The X a step away from the enemy bullet that will pass closest, judged a moment ahead; NaN when none comes close.</summary>
    private float AwayFromShots(World world, Vector2 here)
    {
        world.FindAllWithTag(BulletHandler.HostileTag, threats);
        float best = float.MaxValue, x = float.NaN;
        var middle = here + new Vector2(0f, 0.2f);
        foreach (var b in threats)
        {
            var r = b.Transform.Position2 - middle;
            var v = b.GetComponent<Rigidbody>()?.Velocity ?? Vector2.Zero;
            float t = v.LengthSquared() > 1e-4f ? Math.Clamp(-Vector2.Dot(r, v) / v.LengthSquared(), 0f, BulletLookAhead) : 0f;
            var pass = r + v * t;
            float miss = pass.Length();
            if (miss >= BulletMiss || miss >= best) continue;
            best = miss;
            x = here.X + Away(here, pass.X);
        }
        threats.Clear();
        return x;
    }

    private struct Shot
    {
        public Vector2 At, Velocity, Half;

        // A beam: a line from At along Velocity that burns between two times ahead (seconds).
        public bool Beam;
        public float From, To;

        // An enemy's body: kept from only a short while ahead, its way is its own to change.
        public bool Body;
    }

    /// <summary>An eye's beam as the bot expects it: where the eye looked when its stare began, and when the beam burns.</summary>
    private readonly record struct Stare(GameObject Eye, Vector2 From, Vector2 Along, int BurnsAt, int EndsAt);

    private readonly List<Stare> stares = new();
    private readonly List<GameObject> eyes = new();
    private int frame;

    // An eye's attack frames show for this long (seconds) before it has looked where the hero is;
    // its beam burns along that look a while later, for a short time.
    private const float StareLooks = 0.36f, StareBurns = 0.8f, StareLasts = 0.45f;
    private const float BeamHalfWidth = 0.06f;

    /// <summary>Eyes in sight that have begun to stare at the hero: their beams to come, from their attack frames on screen.</summary>
    private void WatchEyes(World world, Vector2 here)
    {
        frame++;
        for (int i = stares.Count - 1; i >= 0; i--)
            if (stares[i].EndsAt < frame || stares[i].Eye.IsDestroyed) stares.RemoveAt(i);
        world.FindAllWithTag(Tags.Enemy, eyes);
        foreach (var e in eyes)
        {
            if (!e.Name.StartsWith("Eye", StringComparison.Ordinal) || e.GetComponent<Animator>() is not { CurrentStateName: "Attack" } anim) continue;
            float step = GameClock.FixedStep;
            if (anim.Time < StareLooks || anim.Time >= StareLooks + step) continue;
            var from = e.Transform.Position2;
            var along = here + new Vector2(0f, 0.21f) - from;
            if (along.LengthSquared() < 1e-4f || !InSight(world, here, from)) continue;
            int burns = frame + (int)(StareBurns / step);
            stares.Add(new Stare(e, from, Vector2.Normalize(along), burns, burns + (int)(StareLasts / step)));
        }
        eyes.Clear();
    }

    private readonly List<Shot> shots = new();
    private int dodgeDir, dodgeFrames;
    private bool dodgeUp;

    // Whether the way out was picked among shots or away from a body, for run reports.
    private bool shotDodge;

    // Under a wave room's shut ceiling: a dodge stays low.
    private bool noRoomUp;

    /// <summary>How fast the gun's kicks have lifted the hero lately: what it can count on in a dodge.</summary>
    private float fireRise = 1.5f;

    /// <summary>How far ahead (seconds) the flight of shots is followed, and in what steps.</summary>
    private const float ShotHorizon = 0.7f, ShotStep = 1f / 30f;

    private int enemiesSeen, stalledFrames;
    private bool wasLocked, lockedNow;
    private const int StallPatience = 600;

    /// <summary>How close (units) an enemy's body is dodged like a shot, and how far ahead (seconds).</summary>
    private const float BodyLook = 2.5f, BodyHorizon = 0.35f;

    /// <summary>A way that passes every shot by more than this is kept as it is.</summary>
    private const float ShotGap = 0.25f;

    /// <summary>
    /// The shots on screen followed a moment ahead along their flight (and enemies' bodies close
    /// beside or above, a shorter moment ahead), against the hero's own ways
    /// (left, still or right, each with or without going up: a jump on the ground, the gun's kick in
    /// the air): when the way it is going passes a shot too close, the X of the way that keeps
    /// furthest from them all, with <see cref="flee"/> and <see cref="fire"/> set for going up; NaN
    /// when the way is clear.
    /// </summary>
    private float DodgeShots(World world, Vector2 here)
    {
        var h = hero!;
        if (!OnGround && spaceDown && h.released && h.energy > 0f && h.rb is { } rising)
            fireRise += (rising.Velocity.Y - fireRise) * 0.02f;
        world.FindAllWithTag(BulletHandler.HostileTag, threats);
        foreach (var b in threats)
        {
            if (b.GetComponent<Collider>() is not { } c) continue;
            var bounds = c.Bounds;
            var at = (bounds.Min + bounds.Max) * 0.5f;
            var v = b.GetComponent<Rigidbody>()?.Velocity ?? Vector2.Zero;
            // Too far to matter within the look-ahead.
            if (Vector2.Distance(at, here) > 1.5f + v.Length() * ShotHorizon) continue;
            shots.Add(new Shot { At = at, Velocity = v, Half = (bounds.Max - bounds.Min) * 0.5f });
        }
        threats.Clear();
        // Bodies beside or above; one below is what the gun is for, while it has energy to hover.
        bool canHover = h.energy > h.energyMax * 0.2f;
        world.FindAllWithTag(Tags.Enemy, enemies);
        // Shut in a wave room that long with no enemy gone, keeping clear of them gets nowhere: the
        // bot goes at them again until one falls (outside one, past them once its climb has stalled).
        if (enemies.Count < enemiesSeen || !wasLocked) stalledFrames = 0;
        enemiesSeen = enemies.Count;
        wasLocked = lockedNow;
        if (lockedNow ? ++stalledFrames > StallPatience : ClimbStalled) enemies.Clear();
        foreach (var e in enemies)
        {
            if (IsBoss(e) || e.GetComponent<Collider>() is not { } c) continue;
            var bounds = c.Bounds;
            var at = (bounds.Min + bounds.Max) * 0.5f;
            if (Vector2.Distance(at, here) > BodyLook || canHover && bounds.Max.Y < here.Y + 0.05f) continue;
            var v = e.GetComponent<Rigidbody>()?.Velocity ?? Vector2.Zero;
            shots.Add(new Shot { At = at, Velocity = v, Half = (bounds.Max - bounds.Min) * 0.5f, Body = true, To = BodyHorizon });
        }
        enemies.Clear();
        float frameTime = GameClock.FixedStep;
        foreach (var st in stares)
            shots.Add(new Shot { At = st.From, Velocity = st.Along, Beam = true, From = (st.BurnsAt - frame) * frameTime, To = (st.EndsAt - frame) * frameTime });
        if (shots.Count == 0)
        {
            dodgeFrames = 0;
            return float.NaN;
        }
        var body = h.rb;
        var velocity = body?.Velocity ?? Vector2.Zero;
        float gravity = MathF.Abs(world.Physics.Gravity.Y) * (body?.GravityScale ?? 1f);
        float jumpSpeed = body is { Mass: > 0f } ? MathF.Min(h.dashPower / body.Mass, PlayerTouch.MaxVerticalSpeed) : 0f;
        float walk = h.walkSpeed * Stats.mspeedBoost * 60f;
        bool ground = OnGround;
        var room = Room(world, here);
        // Held by a side wall off the floor, the hero stands but falls along it: a jump adds to that fall.
        int held = ground && here.Y > room.Floor + 0.05f ? WallSide(world, here) : 0;
        float lava = LavaTop(world);

        int going = (Actions & InputActions.Right) != 0 ? 1 : (Actions & InputActions.Left) != 0 ? -1 : 0;
        bool firing = !ground && (Actions & InputActions.Jump) != 0;
        if (dodgeFrames > 0) { going = dodgeDir; firing = dodgeUp; dodgeFrames--; }
        float keep = WayGap(here, going, firing, ground, held, velocity, gravity, jumpSpeed, walk, room, lava);
        if (keep > ShotGap && dodgeFrames <= 0)
        {
            shots.Clear();
            return float.NaN;
        }
        float bestGap = keep;
        int bestDir = going;
        bool bestUp = firing;
        // Up is a jump on the ground, the gun's kick in the air while it has energy.
        bool canRise = !noRoomUp && (ground || h.energy > h.energyMax * 0.15f);
        for (int dir = -1; dir <= 1; dir++)
            foreach (bool up in (ReadOnlySpan<bool>)[false, true])
            {
                if (up && !canRise || dir == going && up == firing) continue;
                float gap = WayGap(here, dir, up, ground, held, velocity, gravity, jumpSpeed, walk, room, lava);
                // A change of way must be worth it: flipping each frame is standing still.
                if (gap > bestGap + 0.05f) { bestGap = gap; bestDir = dir; bestUp = up; }
            }
        shots.Clear();
        if (bestDir != dodgeDir || dodgeFrames <= 0) dodgeFrames = 8;
        dodgeDir = bestDir;
        dodgeUp = bestUp;
        flee = ground && bestUp;
        fire = bestUp;
        return here.X + bestDir;
    }

    /// <summary>Where the hero's body can be: its middle's bounds, and which side bounds are walls that would hold it.</summary>
    private readonly record struct Bounds(float Left, float Right, float Floor, float Ceiling, bool LeftWall, bool RightWall);

    /// <summary>The walls, floor and ceiling around the hero: where its body can be.</summary>
    private static Bounds Room(World world, Vector2 here)
    {
        var physics = world.Physics;
        using var solids = physics.SolidsOnly();
        int mask = 1 << ProjectSettings.Layer.Default;
        var middle = here + new Vector2(0f, 0.21f);
        bool hitLeft = physics.Raycast(middle, -Vector2.UnitX, 4f, mask, out var l), hitRight = physics.Raycast(middle, Vector2.UnitX, 4f, mask, out var r);
        float left = hitLeft ? l.Point.X + BodyHalfWidth : here.X - 4f;
        float right = hitRight ? r.Point.X - BodyHalfWidth : here.X + 4f;
        float floor = physics.Raycast(middle, -Vector2.UnitY, 6f, mask, out var f) ? f.Point.Y : here.Y - 6f;
        float ceiling = physics.Raycast(middle, Vector2.UnitY, 6f, mask, out var c) ? c.Point.Y - 0.42f : here.Y + 6f;
        bool leftWall = hitLeft && l.GameObject.CompareTag(Tags.Wall), rightWall = hitRight && r.GameObject.CompareTag(Tags.Wall);
        return new Bounds(MathF.Min(left, here.X), MathF.Max(right, here.X), MathF.Min(floor, here.Y), MathF.Max(ceiling, here.Y), leftWall, rightWall);
    }

    /// <summary>The least gap between the hero's body and any shot along one way, nearer passes weighing more.</summary>
    private float WayGap(Vector2 here, int dir, bool up, bool ground, int held, Vector2 velocity, float gravity, float jumpSpeed, float walk, Bounds room, float lava)
    {
        var half = new Vector2(BodyHalfWidth, 0.21f);
        // A jump flies and falls; firing in the air holds the rise the kicks have been giving, until
        // a side wall the way runs into holds the hero: no gun there, the rise dies away.
        bool kicks = up && !ground;
        float vy = held != 0 ? velocity.Y + (up ? jumpSpeed : 0f) : up && ground ? jumpSpeed : ground ? 0f : velocity.Y;
        // A jump off the wall that steps away from it is in the air a frame later, and firing a few after.
        float kicksFrom = held != 0 && up && dir == -held ? WallKickDelay : float.MaxValue;
        if (held != 0) ground = false;
        float holdAt = float.MaxValue;
        if (kicks && (dir > 0 ? room.RightWall : dir < 0 && room.LeftWall))
            holdAt = MathF.Max(((dir > 0 ? room.Right : -room.Left) - (WallTouch - BodyHalfWidth) - dir * here.X) / walk, 0f);
        float least = float.MaxValue;
        for (float t = 0f; t <= ShotHorizon; t += ShotStep)
        {
            float x = Math.Clamp(here.X + dir * walk * t, room.Left, room.Right);
            float y;
            if (t > kicksFrom) y = here.Y + vy * kicksFrom - 0.5f * gravity * kicksFrom * kicksFrom + fireRise * (t - kicksFrom);
            else if (kicks) y = here.Y + fireRise * t - (t > holdAt ? 0.5f * gravity * (t - holdAt) * (t - holdAt) : 0f);
            else y = up || !ground ? here.Y + vy * t - 0.5f * gravity * t * t : here.Y;
            y = Math.Clamp(y, room.Floor, room.Ceiling);
            // Lava under the way is worse than any shot.
            if (y < lava + 0.3f) return -1f + t;
            var middle = new Vector2(x, y + 0.21f);
            foreach (var s in shots)
            {
                if (s.Beam)
                {
                    if (t < s.From || t > s.To) continue;
                    // How far the body's middle is from the beam's line, beyond the eye.
                    var r = middle - s.At;
                    float along = MathF.Max(Vector2.Dot(r, s.Velocity), 0f);
                    float off = (r - s.Velocity * along).Length() - half.Y - BeamHalfWidth;
                    least = MathF.Min(least, off + t * 0.3f);
                    continue;
                }
                if (s.Body && t > s.To) continue;
                var d = Vector2.Abs(s.At + s.Velocity * t - middle) - half - s.Half;
                float gap = d.X > 0f && d.Y > 0f ? d.Length() : MathF.Max(d.X, d.Y);
                least = MathF.Min(least, gap + t * 0.3f);
            }
        }
        return least;
    }

    /// <summary>
    /// Falling with the gun all but spent: the side wall close by, if nothing stands between,
    /// holds the hero and gives it its energy back, a jump off it goes on. NaN when none is near.
    /// </summary>
    private float ReloadAtWall(World world, Vector2 here)
    {
        var h = hero!;
        if (OnGround || h.energy > h.energyMax * 0.2f || h.rb is not { } body || body.Velocity.Y > 0f) return float.NaN;
        var physics = world.Physics;
        using var solids = physics.SolidsOnly();
        float best = float.NaN, bestD = WallReach;
        foreach (float dir in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (!physics.Raycast(here + new Vector2(0f, 0.2f), new Vector2(dir, 0f), WallReach, 1 << ProjectSettings.Layer.Default, out var hit)) continue;
            if (!hit.GameObject.CompareTag(Tags.Wall) || hit.Distance >= bestD || SpikesUnderWall(here, hit.Point.X)) continue;
            bestD = hit.Distance;
            best = here.X + dir * (hit.Distance + 0.3f);
        }
        return best;
    }

    private const float WallReach = 1.4f;

    /// <summary>From a press at a wall to the first shot: a frame to leave it, a let-go and a press of Space (seconds).</summary>
    private const float WallKickDelay = 4f / 60f;

    /// <summary>How far the hero's standing area reaches beside its middle: a wall face closer than this holds it.</summary>
    private const float WallTouch = 0.22f;

    /// <summary>The side wall the hero touches (-1 left, 1 right, 0 none): while it does the hero stands and cannot fire.</summary>
    private static int WallSide(World world, Vector2 here)
    {
        var physics = world.Physics;
        using var solids = physics.SolidsOnly();
        // Along the standing area's lower and upper edges: it touches a wall whose end is beside the body too.
        foreach (float up in (ReadOnlySpan<float>)[-0.03f, 0.41f])
            foreach (int dir in (ReadOnlySpan<int>)[-1, 1])
                if (physics.Raycast(here + new Vector2(0f, up), new Vector2(dir, 0f), WallTouch, 1 << ProjectSettings.Layer.Default, out var hit) && hit.GameObject.CompareTag(Tags.Wall))
                    return dir;
        return 0;
    }

    // Away from something on the given side, unless a wall is too close that way.
    private static float Away(Vector2 here, float side)
    {
        if (MathF.Abs(here.X) > ShaftHalfWidth - 0.4f) return -MathF.Sign(here.X);
        return side > 0f ? -1f : 1f;
    }

    private float lockedTop;
    private const float CeilingRoom = 1.1f;

    /// <summary>Whether the hero is shut in a wave room whose doors are closed: the only way on is to clear it.</summary>
    private bool LockedIn(World world, Vector2 here)
    {
        world.FindObjectsOfType(waveRooms);
        bool locked = false;
        foreach (var w in waveRooms)
        {
            float bottom = w.Transform.Position.Y;
            for (var t = w.Transform; t is not null; t = t.Parent)
                if (t.GameObject.CompareTag(Tags.Room)) bottom = t.Position.Y;
            if (here.Y < bottom || here.Y > bottom + RoomHeight) continue;
            foreach (var door in w.roomLockers)
                locked |= door is not null && !door.IsDestroyed && door.Enabled;
            lockedTop = bottom + RoomHeight;
        }
        waveRooms.Clear();
        return locked;
    }
}
