using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.Randomness;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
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
                // and with a way up close by the bot walks under it first.
                bool underWay = float.IsNaN(climbX) || MathF.Abs(climbX - h.Transform.Position.X) < 0.15f;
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
            return spaceDown = false;
        }
        // In the air: fire needs one let-go of Space during this jump, then Space held; not while
        // dropping on purpose, the recoil would lift the hero again.
        if (dropping || !fire) return spaceDown = false;
        if (!h.released) return spaceDown = !spaceDown && h.jumping;
        return spaceDown = true;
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

        float x = Flee(world, here);
        if (!float.IsNaN(x))
        {
            Doing = "dodging";
            return x;
        }
        // The level's exit in sight: take it (the main one before a secret one).
        world.FindAllWithTag(Tags.Rope, threats);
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
        best = float.MaxValue;
        world.FindAllWithTag(Tags.Enemy, enemies);
        // A boss's little fish are foes like any other.
        world.FindAllWithTag(Tags.LittleFin, fins);
        enemies.AddRange(fins);
        fins.Clear();

        // Shut in a wave room the way up is closed: fire only over an enemy, not into the ceiling.
        bool locked = LockedIn(world, here);
        fire = !locked;
        if (locked)
        {
            // Enemies above in a closed room: climb over them to fire down.
            foreach (var e in enemies)
                fire |= e.Transform.Position.Y > here.Y + 0.3f && e.Transform.Position.Y < here.Y + RoomHeight;
        }

        // An enemy below in sight: get over it, the gun fires straight down. One below out of sight:
        // walk to the nearest place where the floor opens towards it and drop.
        float hidden = float.NaN;
        GameObject? target = null;
        foreach (var e in enemies)
        {
            var p = e.Transform.Position2;
            float dx = MathF.Abs(p.X - here.X), dy = here.Y - p.Y;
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
        world.FindObjectsOfType(orbs);
        foreach (var o in orbs)
        {
            float d = Vector2.Distance(o.Transform.Position2, here);
            if (d < best && d < lookRange && InSight(world, here, o.Transform.Position2)) { best = d; x = o.Transform.Position.X; }
        }
        orbs.Clear();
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
            climbX = OpeningAbove(world, here);
        }
        Doing = locked ? "climbing in a locked room" : "climbing";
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
        if (!spent && !OnGround && !above) return x;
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

    // Away from something on the given side, unless a wall is too close that way.
    private static float Away(Vector2 here, float side)
    {
        if (MathF.Abs(here.X) > ShaftHalfWidth - 0.4f) return -MathF.Sign(here.X);
        return side > 0f ? -1f : 1f;
    }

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
