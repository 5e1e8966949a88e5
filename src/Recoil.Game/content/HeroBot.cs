using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.Randomness;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Presentation.Cutscenes;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Content;

/// <summary>
/// A scripted player for play-throughs (tests, the desktop's --autoplay). Before each frame it
/// looks at the world as a player looks at the screen and holds keys: A and D to steer out of the
/// way of what is about to hurt it, to the level's exit in sight, over the nearest enemy below,
/// to hearts and orbs lying close by, or under the way up; and Space as a player uses it (press to
/// jump, let go, hold to fire); on the level-up screen it steps the cursor with D and takes the
/// card with Space. It writes nothing but key states, and draws its own choices from its own
/// stream, so the world's draws are untouched.
/// </summary>
public sealed class HeroBot
{
    /// <summary>How far to each side an enemy or orb is worth steering for.</summary>
    public float lookRange = 4f;

    /// <summary>Whether the bot goes for weapon stands it sees, as a player after a better gun does.</summary>
    public bool takeStands = true;

    private const float ClimbLook = 2.5f;
    private const float HalfWidth = 0.22f;
    private const float SteerDeadZone = 0.06f;
    private const float BodyHalfWidth = 0.16f;

    /// <summary>Rising slower than this, the jump has little left to give: time to fire.</summary>
    private const float ApexSpeed = 1.5f;

    /// <summary>How high above its feet the bot looks for the next ledge: what a jump and a full gun reach.</summary>
    private const float ClimbReach = 5f;

    private const float Cell = RoomLayout.CellSize;

    /// <summary>How far above a ledge the bot stops firing: the fall from there leaves time to drift over it.</summary>
    private const float LandingHeight = 0.6f;

    private enum Phase { Ground, TakeOff, Air }

    /// <summary>Closer than this, an enemy or enemy bullet beside or above the hero is run from.</summary>
    private const float FleeRange = 1.3f;

    /// <summary>An enemy bullet passing closer than this within the look-ahead (seconds) is dodged.</summary>
    private const float BulletMiss = 0.5f, BulletLookAhead = 0.6f;

    private readonly List<GameObject> enemies = new();
    private readonly List<GameObject> threats = new();
    private readonly List<RoomWaves> waveRooms = new();
    private const float RoomHeight = 10f;
    private const float ShaftHalfWidth = 2.25f;
    private bool flee;
    private bool dropping;
    private bool fire;
    private float fleeDir;
    private int fleeFrames;
    private readonly List<ExpBehaviour> orbs = new();
    private readonly List<WeaponChanger> stands = new();
    private readonly GameRandom choices;
    private PlayerTouch? hero;
    private Phase phase;
    private int phaseFrames;
    private bool spaceDown;
    private float wanderDir = 1f;
    private int wanderFrames;
    private Vector2 lastSpot;
    private int stuckFrames;
    private int unstickFrames;
    private int climbCheck;
    private float climbX = float.NaN;
    private float headX;
    private int headFrames;
    private readonly List<GameObject> rooms = new();

    // The ledge the bot climbs to next: its top, a column over it, and the open column it rises through.
    private bool hasPerch;
    private bool landing;
    private bool climbing;
    private float perchTop, perchX, pathX;

    public HeroBot(int seed = 1234) => choices = new GameRandom(seed);

    /// <summary>The actions the bot held for the coming frame.</summary>
    public InputActions Actions { get; private set; }

    /// <summary>What the bot was about when it last decided ("dodging", "climbing" …), for run reports.</summary>
    public string Doing { get; private set; } = "";

    /// <summary>
    /// Decides the coming frame and holds its keys on the world's input (A, D and Space; Escape
    /// stays the player's). Call once before each world step.
    /// </summary>
    public InputActions Drive(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Actions = Decide(world);
        foreach (var a in (ReadOnlySpan<InputActions>)[InputActions.Left, InputActions.Right, InputActions.Jump])
            world.Input.SetKey(ActionKeys.KeyOf(a), (Actions & a) != 0);
        return Actions;
    }

    private InputActions Decide(World world)
    {
        if (hero is null || hero.IsDestroyed || hero.World != world)
        {
            hero = world.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
            phase = Phase.Ground;
            spaceDown = false;
        }
        if (hero is null || hero.isSpawning || hero.dead || GameManager.paused)
        {
            spaceDown = false;
            Doing = "waiting";
            return InputActions.None;
        }
        if (world.FindWithTag(Tags.PU)?.GetComponent<PowerUpSelector>() is { } screen) return ChooseCard(screen);
        // Where to go first: it decides whether a jump is wanted now.
        float dx = TargetX(world) - hero.Transform.Position.X;
        var actions = Space() ? InputActions.Jump : InputActions.None;
        if (dx > SteerDeadZone) actions |= InputActions.Right;
        else if (dx < -SteerDeadZone) actions |= InputActions.Left;
        return actions;
    }

    private PowerUpSelector? cards;
    private int cardFrames;

    /// <summary>On the level-up screen: a look at the cards, one step of the cursor with D, then Space until the card is taken.</summary>
    private InputActions ChooseCard(PowerUpSelector screen)
    {
        if (screen != cards)
        {
            cards = screen;
            cardFrames = 0;
        }
        cardFrames++;
        spaceDown = false;
        phase = Phase.Ground;
        Doing = "taking a card";
        if (cardFrames == 30) return InputActions.Right;
        // One frame down, then up again, so every press is a new one.
        if (cardFrames >= 75 && cardFrames % 15 == 0) return InputActions.Jump;
        return InputActions.None;
    }

    private bool OnGround => hero!.grounded && !hero.jumping;

    /// <summary>Space as a player works it: a press to jump, held through the take-off, let go once in the air, then held to fire.</summary>
    private bool Space()
    {
        var h = hero!;
        phaseFrames++;
        switch (phase)
        {
            case Phase.Ground:
                if (!OnGround)
                {
                    // Walked off a ledge: in the air without a jump.
                    Enter(Phase.Air);
                    break;
                }
                // A press needs the key up the frame before; a breath on the ground refills the energy,
                // and with a way up close by the bot walks under it (or to the edge of its hole) first.
                bool underWay = hasPerch
                    ? MathF.Abs(pathX - h.Transform.Position.X) < 0.15f || AtEdgeTowards(h.World, pathX)
                    : float.IsNaN(climbX) || MathF.Abs(climbX - h.Transform.Position.X) < 0.15f;
                bool wantJump = !atExit && (flee && !bossOverhead || !dropping && phaseFrames > 4 && (underWay || phaseFrames > 60) && !bossOverhead);
                if (!spaceDown && wantJump)
                {
                    Enter(Phase.TakeOff);
                    return spaceDown = true;
                }
                return spaceDown = false;
            case Phase.TakeOff:
                // Held until the hero is clear of the floor, so the press cannot be read twice.
                if (!h.grounded && h.jumping) Enter(Phase.Air);
                else if (phaseFrames > 20) Enter(Phase.Ground);
                else return spaceDown = true;
                break;
        }
        if (phase == Phase.Ground) return spaceDown = false;
        if (OnGround)
        {
            Enter(Phase.Ground);
            // Landed: look for the next ledge from here.
            climbCheck = 0;
            landing = false;
            return spaceDown = false;
        }
        // In the air: fire needs one let-go of Space during this jump, then Space held; not while
        // dropping on purpose, the recoil would lift the hero again. A shot stops the hero's rise
        // before it kicks, so the jump is left to carry it up first; once clear above the ledge it
        // climbs to, the bot stops firing and drops onto it.
        if (dropping || !fire) return spaceDown = false;
        if (!h.released) return spaceDown = !spaceDown && h.jumping;
        // Anything but a climb (a fight, a dodge) fires at once.
        if (!climbing) return spaceDown = true;
        if (h.rb is { } body && body.Velocity.Y > ApexSpeed) return spaceDown = false;
        if (h.Transform.Position.Y > perchTop + LandingHeight) landing = true;
        return spaceDown = !landing;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFrames = 0;
    }

    private float TargetX(World world)
    {
        // Read by the next frame's take-off.
        bossOverhead = atExit = false;
        var here = hero!.Transform.Position2;
        climbing = false;
        if (Vector2.Distance(here, lastSpot) > 0.5f)
        {
            lastSpot = here;
            stuckFrames = 0;
        }
        else if (++stuckFrames > 120)
        {
            // Wedged somewhere: break away to one side for a while.
            stuckFrames = 0;
            unstickFrames = (int)(choices.Range(0.8f, 1.6f) * 60f);
            wanderDir = choices.Value < 0.5f ? -1f : 1f;
        }

        if (unstickFrames > 0)
        {
            unstickFrames--;
            Doing = "breaking away";
            return here.X + wanderDir;
        }

        bool locked = LockedIn(world, here);
        // Under the shut ceiling of a wave room there is no room to dodge upwards.
        bool underCeiling = locked && here.Y > lockedTop - CeilingRoom;
        float x = Flee(world, here);
        if (!float.IsNaN(x))
        {
            Doing = "dodging";
            if (underCeiling) fire = flee = false;
            return x;
        }
        x = ReloadAtWall(world, here);
        if (!float.IsNaN(x))
        {
            Doing = "reloading at a wall";
            return x;
        }
        // The level's exit in sight: take it (the main one before a secret one), once a beaten
        // boss's explosion has played.
        if (world.FindObjectOfType<ExplodingCutscene>() is null) world.FindAllWithTag(Tags.Rope, threats);
        float best = float.MaxValue;
        foreach (var o in threats)
        {
            var p = o.Transform.Position2;
            float d = Vector2.Distance(p, here) + (o.Name == "Exit" ? 0f : 2f);
            if (!(d < best && d < 6f && IsOpen(o) && InSight(world, here, p))) continue;
            best = d;
            x = p.X;
            // At the exit's level the bot lets go of Space and drifts in: a press or a hold now
            // would reach the next scene.
            atExit = MathF.Abs(p.Y - here.Y) < 0.6f;
            fire = p.Y > here.Y - 0.2f && !atExit;
        }
        threats.Clear();
        if (!float.IsNaN(x))
        {
            Doing = "taking the exit";
            return x;
        }
        // A head against a ledge's underside gets nowhere: out to open air for a while.
        if (!OnGround && headFrames <= 0 && !hasPerch && HeadBlocked(world, here))
        {
            headX = OpeningAbove(world, here);
            if (!float.IsNaN(headX)) headFrames = 40;
        }
        if (headFrames > 0)
        {
            headFrames--;
            if (!OnGround) return headX;
            headFrames = 0;
        }

        best = float.MaxValue;
        world.FindAllWithTag(Tags.Enemy, enemies);
        // A boss's little fish are foes like any other.
        world.FindAllWithTag(Tags.LittleFin, fins);
        enemies.AddRange(fins);
        fins.Clear();

        // Shut in a wave room the way up is closed: fire only over an enemy, not into the ceiling.
        fire = !locked;
        if (locked)
        {
            // Enemies above in a closed room: climb over them to fire down.
            foreach (var e in enemies)
                fire |= e.Transform.Position.Y > here.Y + 0.3f && e.Transform.Position.Y < here.Y + RoomHeight;
            // Under the shut ceiling is no place to be: enemies there are waited for lower down.
            if (underCeiling) fire = false;
        }

        // An enemy below in sight: get over it, the gun fires straight down. One below out of sight:
        // walk to the nearest place where the floor opens towards it and drop.
        float hidden = float.NaN, bossBelow = float.NaN;
        GameObject? target = null;
        foreach (var e in enemies)
        {
            var p = e.Transform.Position2;
            float dx = MathF.Abs(p.X - here.X), dy = here.Y - p.Y;
            // A boss far below or out of sight is still the fight: the bot goes back down to it.
            if (dy > 0.3f && IsBoss(e) && (dy > 6f || !InSight(world, here, p))) bossBelow = p.Y;
            // A boss and its fish are watched above too: the bot keeps from under a boss and goes for the fish.
            if ((dy < 0.3f && !(dy > -4f && (e.CompareTag(Tags.LittleFin) || IsBoss(e)))) || dy > 6f) continue;
            if (!InSight(world, here, p))
            {
                if (float.IsNaN(hidden) || dy < here.Y - hidden) hidden = p.Y;
                continue;
            }
            if (dx > lookRange) continue;
            float score = dx + MathF.Abs(dy) * 0.25f + (dy < 0f ? 1f : 0f);
            if (score < best) { best = score; x = p.X; target = e; }
        }
        enemies.Clear();
        dropping = false;
        // An orb right by the hero is picked up on the way, unless a fight is closer still.
        if (!(target is not null && Vector2.Distance(target.Transform.Position2, here) < OrbGrab * 1.5f) && NearestOrb(world, here, OrbGrab) is var orbX && !float.IsNaN(orbX))
        {
            Doing = "collecting";
            return orbX;
        }
        if (target is not null && IsBoss(target))
        {
            Doing = "fighting a boss";
            return BossAware(target, here, x);
        }
        if (!float.IsNaN(x))
        {
            // With an empty gun, over an enemy is where the hero falls onto it: keep beside it instead.
            if (hero.energy <= 0f && !OnGround)
            {
                Doing = "falling clear";
                // Onto a ledge away from it, to refill and come back over it.
                if (--climbCheck <= 0 || !hasPerch)
                {
                    climbCheck = 10;
                    FindRefuge(world, here, x, target!.Transform.Position.Y);
                }
                if (hasPerch) return Climb(here);
                float side = here.X > x ? 1f : -1f;
                if (MathF.Abs(x + side) > ShaftHalfWidth - 0.2f) side = -side;
                return x + side;
            }
            fire |= MathF.Abs(x - here.X) < 1f;
            Doing = "shooting down";
            return x;
        }
        if (!float.IsNaN(hidden) && locked && DropTowards(world, here, hidden) is var drop && !float.IsNaN(drop))
        {
            dropping = true;
            Doing = "dropping to enemies";
            return drop;
        }
        if (!float.IsNaN(bossBelow) && DropTowards(world, here, bossBelow) is var down && !float.IsNaN(down))
        {
            dropping = true;
            Doing = "dropping to a boss";
            return down;
        }
        if (hasPerch && !OnGround) return Climb(here);
        // A heart in reach mends the hero: worth more than anything but a fight.
        best = float.MaxValue;
        if (hero.hp < hero.hpmax)
        {
            world.FindAllWithTag(Tags.Heart, threats);
            foreach (var o in threats)
            {
                var p = o.Transform.Position2;
                float d = Vector2.Distance(p, here);
                if (d < best && d < lookRange * 1.5f && InSight(world, here, p)) { best = d; x = p.X; }
            }
            threats.Clear();
            if (!float.IsNaN(x))
            {
                Doing = "taking a heart";
                return x;
            }
        }
        x = NearestOrb(world, here, MathF.Min(best, lookRange));
        if (!float.IsNaN(x))
        {
            Doing = "collecting";
            return x;
        }
        // A weapon stand in sight is worth the swap: the bot walks or hops into it.
        world.FindObjectsOfType(stands);
        foreach (var s in stands)
        {
            var p = s.Transform.Position2;
            float d = Vector2.Distance(p, here);
            if (takeStands && !s.GameObject.IsDestroyPending && d < best && d < lookRange && p.Y > here.Y - 1f && InSight(world, here, p)) { best = d; x = p.X; }
        }
        stands.Clear();
        if (!float.IsNaN(x))
        {
            Doing = "going for a weapon";
            return x;
        }
        if (--climbCheck <= 0)
        {
            climbCheck = 10;
            if (OnGround) PlanClimb(world, here);
            climbX = hasPerch ? float.NaN : OpeningAbove(world, here);
        }
        Doing = locked ? "climbing in a locked room" : "climbing";
        if (hasPerch) return Climb(here);
        if (!float.IsNaN(climbX)) return climbX;
        Doing = locked ? "waiting for enemies" : "looking around";
        if (--wanderFrames <= 0)
        {
            wanderFrames = (int)(choices.Range(0.6f, 1.8f) * 60f);
            wanderDir = choices.Value < 0.5f ? -1f : 1f;
        }
        return here.X + wanderDir;
    }

    // A boss room's way out stays shut until the boss is beaten: nothing to wait at before that.
    private static bool IsOpen(GameObject exit) => exit.GetComponent<Collider>() is not { Enabled: false };

    private const float OrbGrab = 1.5f;

    /// <summary>The X of the nearest orb in sight closer than <paramref name="within"/>, or NaN.</summary>
    private float NearestOrb(World world, Vector2 here, float within)
    {
        world.FindObjectsOfType(orbs);
        float best = within, x = float.NaN;
        foreach (var o in orbs)
        {
            float d = Vector2.Distance(o.Transform.Position2, here);
            if (d < best && InSight(world, here, o.Transform.Position2)) { best = d; x = o.Transform.Position.X; }
        }
        orbs.Clear();
        return x;
    }

    private static bool IsBoss(GameObject e) => (e.GetComponent<EnemyMovement>() ?? WormBehaviour.TopOf(e)) is { isBoss: true };

    /// <summary>
    /// Over a boss the bot fires from above while it has the energy, and comes down beside it, not
    /// on it: landing on a boss is a hurt.
    /// </summary>
    private float BossAware(GameObject target, Vector2 here, float x)
    {
        var h = hero!;
        bool spent = h.energyMax <= 0f || h.energy < h.energyMax * 0.35f;
        float y = target.Transform.Position.Y;
        fire = true;
        // Jumping up into a boss overhead is a hurt too: first out from under it.
        bossOverhead = OnGround && y > here.Y && MathF.Abs(x - here.X) < BossClearance;
        // Shots only go down: a boss level with or above the hero is passed beside, never under.
        bool above = y > here.Y - 0.5f;
        if (!spent && !OnGround && !above)
        {
            hasPerch = false;
            return x;
        }
        if (!OnGround && spent)
        {
            // Spent: down (or up) onto a ledge away from it, to refill there.
            if (--climbCheck <= 0 || !hasPerch)
            {
                climbCheck = 10;
                FindRefuge(h.World, here, x, y);
            }
            if (hasPerch) return Climb(here);
        }
        hasPerch = false;
        float side = here.X < x ? -1f : 1f;
        // Near a wall the other side has the room.
        if (MathF.Abs(x + side * BossClearance) > 2.1f) side = -side;
        return x + side * BossClearance;
    }

    private const float BossClearance = 1.3f;
    private bool bossOverhead;
    private bool atExit;
    private readonly List<GameObject> fins = new();

    /// <summary>
    /// Something that can hurt close by, beside or above: the X to step to, away from it (and with
    /// <see cref="flee"/> set, up over it); NaN when nothing is. Enemy bullets are judged by where
    /// they will pass, a moment ahead.
    /// </summary>
    private float Flee(World world, Vector2 here)
    {
        if (fleeFrames > 0) fleeFrames--;
        world.FindAllWithTag(BulletHandler.HostileTag, threats);
        float best = float.MaxValue, x = float.NaN;
        flee = false;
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
        bool above = false;
        if (float.IsNaN(x))
        {
            world.FindAllWithTag(Tags.Enemy, enemies);
            foreach (var e in enemies)
            {
                var p = e.Transform.Position2;
                float d = Vector2.Distance(p, here);
                // Close under the feet counts too: standing on an enemy is no place to fire from.
                if (d >= FleeRange || p.Y < here.Y - 0.8f || d >= best) continue;
                best = d;
                x = here.X + Away(here, p.X - here.X);
                above = p.Y > here.Y + 0.45f;
            }
            enemies.Clear();
        }
        if (float.IsNaN(x)) return x;
        // In the air, a way out under a ledge pins the hero against its underside: the other way.
        if (!OnGround && fleeFrames <= 0 && HeadBlocked(world, new Vector2(x, here.Y))) x = 2f * here.X - x;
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

    /// <summary>
    /// Falling with the gun all but spent: the side wall close by, if nothing stands between,
    /// holds the hero and gives it its energy back, a jump off it goes on. NaN when none is near.
    /// </summary>
    private float ReloadAtWall(World world, Vector2 here)
    {
        var h = hero!;
        if (OnGround || h.energy > h.energyMax * 0.2f || h.rb is not { } body || body.Velocity.Y > 0f) return float.NaN;
        var physics = world.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        float best = float.NaN, bestD = WallReach;
        foreach (float dir in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (!physics.Raycast(here + new Vector2(0f, 0.2f), new Vector2(dir, 0f), WallReach, 1 << ProjectSettings.Layer.Default, out var hit)) continue;
            if (!hit.GameObject.CompareTag(Tags.Wall) || hit.Distance >= bestD) continue;
            bestD = hit.Distance;
            best = here.X + dir * (hit.Distance + 0.3f);
        }
        physics.QueriesHitTriggers = triggers;
        return best;
    }

    private const float WallReach = 1.4f;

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

    /// <summary>
    /// The column to step off towards a height below: the one that falls deepest (up to that height)
    /// for the least walk, if any falls a unit or more; NaN otherwise.
    /// </summary>
    private static float DropTowards(World world, Vector2 here, float depth)
    {
        int mask = 1 << ProjectSettings.Layer.Default;
        float want = here.Y - depth, best = float.NaN, bestScore = float.MaxValue;
        for (float x = -2.25f; x <= 2.25f; x += 0.25f)
        {
            float fall = want;
            for (float dx = -HalfWidth; dx <= HalfWidth; dx += HalfWidth)
                if (world.Physics.Raycast(new Vector2(x + dx, here.Y + 0.05f), -Vector2.UnitY, want, mask, out var hit))
                    fall = MathF.Min(fall, hit.Distance);
            if (fall < 1f) continue;
            float score = MathF.Abs(x - here.X) - 2f * fall;
            if (score < bestScore) { bestScore = score; best = x; }
        }
        return best;
    }

    // What a player can reach: no terrain between the hero's middle and the thing.
    private static bool InSight(World world, Vector2 from, Vector2 to)
    {
        from.Y += 0.2f;
        var d = to - from;
        float len = d.Length();
        if (len < 0.01f) return true;
        // Terrain only: an exit or lava is a trigger on the same layer, and no wall.
        var physics = world.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        bool blocked = physics.Raycast(from, d / len, len, 1 << ProjectSettings.Layer.Default, out _);
        physics.QueriesHitTriggers = triggers;
        return !blocked;
    }

    private float Climb(Vector2 here)
    {
        climbing = true;
        KeepPatience(here);
        if (!hasPerch) return here.X;
        if (!OnGround) return landing || here.Y > perchTop + 0.1f ? perchX : pathX;
        // On the ground: walk under the way up, but never off the edge of a hole in the floor.
        return AtEdgeTowards(hero!.World, pathX) ? here.X : pathX;
    }

    /// <summary>
    /// Picks the lowest ledge top above the hero's feet within reach, with an open column next to
    /// it to rise through: the tiles of the rooms are what a player sees on screen.
    /// </summary>
    private void PlanClimb(World world, Vector2 here)
    {
        hasPerch = false;
        // A boss's arena is fought, not climbed.
        if (BossAround(world)) return;
        bool shut = LockedIn(world, here);
        world.FindAllWithTag(Tags.Room, rooms);
        float feet = MathF.Round(here.Y / Cell) * Cell;
        for (float top = feet + Cell; top <= feet + ClimbReach && !hasPerch; top += Cell)
        {
            float bestD = float.MaxValue;
            for (float cx = -2f; cx <= 2f; cx += Cell)
            {
                if (!Solid(world, cx, top - Cell * 0.5f) || Solid(world, cx, top + Cell * 0.5f) || Solid(world, cx, top + Cell * 1.5f)) continue;
                foreach (float side in (ReadOnlySpan<float>)[-Cell, Cell, -2f * Cell, 2f * Cell])
                {
                    float px = cx + side;
                    if (!OpenColumn(world, px, here.Y, top + Cell * 1.5f)) continue;
                    float d = MathF.Abs(px - here.X);
                    if (d >= bestD || Given(top, cx) || shut && top > lockedTop - CeilingRoom - 0.5f) continue;
                    bestD = d;
                    (hasPerch, perchTop, perchX, pathX) = (true, top, cx, px);
                }
            }
        }
        rooms.Clear();
    }

    // Ledges the bot tried long enough without getting higher: something it cannot see in the
    // tiles is in the way. Forgotten once it stands higher than before.
    private readonly List<Vector2> givenUp = new();
    private int perchFrames;
    private float standHighest = float.MinValue;
    private const int PerchPatience = 480;

    private bool Given(float top, float x)
    {
        foreach (var g in givenUp)
            if (g.X == x && g.Y == top) return true;
        return false;
    }

    /// <summary>One frame spent on the way to the ledge: a climb that gets no higher for too long is given up.</summary>
    private void KeepPatience(Vector2 here)
    {
        if (OnGround && here.Y > standHighest + 0.25f)
        {
            standHighest = here.Y;
            perchFrames = 0;
            givenUp.Clear();
        }
        if (!hasPerch || ++perchFrames < PerchPatience) return;
        if (givenUp.Count >= 8) givenUp.RemoveAt(0);
        givenUp.Add(new Vector2(perchX, perchTop));
        hasPerch = false;
        perchFrames = 0;
        climbCheck = 0;
    }

    /// <summary>
    /// A ledge top to fall onto during a boss fight: away from the boss, not under it, above any
    /// lava, with open air between the hero and it.
    /// </summary>
    private void FindRefuge(World world, Vector2 here, float bossX, float bossY)
    {
        hasPerch = false;
        float lava = LavaTop(world);
        world.FindAllWithTag(Tags.Room, rooms);
        float feet = MathF.Round(here.Y / Cell) * Cell, best = float.MaxValue;
        // With the gun spent, only what it falls onto.
        for (float top = feet - 4f; top <= here.Y + 0.25f; top += Cell)
        {
            if (top < bossY - 0.25f || top < lava + 1f) continue;
            for (float cx = -2f; cx <= 2f; cx += Cell)
            {
                if (MathF.Abs(cx - bossX) < BossClearance || Given(top, cx)) continue;
                if (!Solid(world, cx, top - Cell * 0.5f) || Solid(world, cx, top + Cell * 0.5f) || Solid(world, cx, top + Cell * 1.5f)) continue;
                float score = MathF.Abs(cx - here.X) + MathF.Abs(top - here.Y) * 0.5f;
                if (score >= best) continue;
                if (!OpenColumn(world, cx, top, here.Y + 0.5f)) continue;
                (best, hasPerch, perchTop, perchX, pathX) = (score, true, top, cx, cx);
            }
        }
        rooms.Clear();
    }

    private readonly List<GameObject> lavas = new();

    private float LavaTop(World world)
    {
        world.FindAllWithTag("Lava", lavas);
        float top = float.MinValue;
        foreach (var l in lavas)
            if (l.GetComponent<Collider>() is { IsAttached: true } c) top = MathF.Max(top, c.Bounds.Max.Y);
        lavas.Clear();
        return top;
    }

    private bool BossAround(World world)
    {
        world.FindAllWithTag(Tags.Enemy, enemies);
        bool boss = false;
        foreach (var e in enemies)
            if ((e.GetComponent<EnemyMovement>() ?? WormBehaviour.TopOf(e)) is { isBoss: true }) { boss = true; break; }
        enemies.Clear();
        // Between a boss's stages what shows is its fish or its spawner.
        return boss || world.CountWithTag(Tags.LittleFin) > 0 || world.FindObjectOfType<BigFinCutsceneHandler>() is not null || world.FindObjectOfType<FishDivideCutscene>() is not null
            || world.FindObjectOfType<IcerBehaviour>() is not null;
    }

    private bool OpenColumn(World world, float x, float from, float to)
    {
        if (x < -2.25f || x > 2.25f) return false;
        for (float y = from + Cell * 0.5f; y < to; y += Cell)
            if (Solid(world, x, y)) return false;
        // A crate or a block standing in the column shuts it as well as a tile.
        var physics = world.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        bool open = true;
        for (float dx = -BodyHalfWidth; dx <= BodyHalfWidth && open; dx += BodyHalfWidth)
            open = !physics.Raycast(new Vector2(x + dx, from + 0.3f), Vector2.UnitY, to - from - 0.3f, 1 << ProjectSettings.Layer.Default, out _);
        physics.QueriesHitTriggers = triggers;
        return open;
    }

    /// <summary>On the ground with the floor ending before <paramref name="x"/>: one more step would drop the hero.</summary>
    private bool AtEdgeTowards(World world, float x)
    {
        var here = hero!.Transform.Position2;
        float dir = MathF.Sign(x - here.X);
        if (dir == 0f) return false;
        world.FindAllWithTag(Tags.Room, rooms);
        bool edge = !Solid(world, here.X + dir * 0.25f, here.Y - Cell * 0.5f);
        rooms.Clear();
        return edge;
    }

    /// <summary>Whether a room's grid has a solid tile at a world point (breakable blocks and pads until they are gone).</summary>
    private bool Solid(World world, float x, float y)
    {
        foreach (var r in rooms)
        {
            var layout = r.GetComponent<RoomInfo>()?.layout;
            if (layout is null) continue;
            var o = r.Transform.Position;
            if (y < o.Y || y >= o.Y + layout.WorldHeight) continue;
            int c = (int)MathF.Floor((x - o.X) / Cell + layout.Width * 0.5f);
            int row = (int)MathF.Floor((y - o.Y) / Cell);
            var tile = layout[c, row];
            if (!RoomLayout.IsSolid(tile)) return false;
            // Blocks and pads are objects of their own, gone once broken or bounced on.
            return tile is not (RoomTile.Breakable or RoomTile.Bouncer) || SolidBody(world, new Vector2(x, y));
        }
        return false;
    }

    private static bool SolidBody(World world, Vector2 at)
    {
        var physics = world.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        bool solid = physics.OverlapPoint(at, 1 << ProjectSettings.Layer.Default) is not null;
        physics.QueriesHitTriggers = triggers;
        return solid;
    }

    /// <summary>The nearest column with open air for a few units above the hero, or NaN when straight up is open.</summary>
    private static float OpeningAbove(World world, Vector2 here)
    {
        int mask = 1 << ProjectSettings.Layer.Default;
        if (ClearAbove(world, here, mask)) return float.NaN;
        float best = float.NaN, bestD = float.MaxValue;
        for (float x = -2.25f; x <= 2.25f; x += 0.25f)
        {
            if (!ClearAbove(world, new Vector2(x, here.Y), mask)) continue;
            float d = MathF.Abs(x - here.X);
            if (d < bestD) { bestD = d; best = x; }
        }
        return best;
    }

    private static bool HeadBlocked(World world, Vector2 here) =>
        world.Physics.Raycast(here, Vector2.UnitY, 0.9f, 1 << ProjectSettings.Layer.Default, out _);

    // Rays at the middle and both shoulders, so the whole body fits through.
    private static bool ClearAbove(World world, Vector2 at, int mask)
    {
        for (float dx = -HalfWidth; dx <= HalfWidth; dx += HalfWidth)
        {
            var from = new Vector2(at.X + dx, at.Y);
            if (world.Physics.OverlapPoint(from, mask) is not null) return false;
            if (world.Physics.Raycast(from, Vector2.UnitY, ClimbLook, mask, out _)) return false;
        }
        return true;
    }
}
