using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Randomness;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Content;

/// <summary>
/// A scripted player for play-throughs (tests, the desktop's --autoplay). Before each frame it
/// looks at the world as a player looks at the screen and holds keys: A and D to steer over the
/// nearest enemy below, orbs lying close by, or the way up, and Space as a player uses it (press
/// to jump, let go, hold to fire on the way up); on the level-up screen it steps the cursor with D
/// and takes the card with Space. It writes nothing but key states, and draws its
/// own choices from its own stream, so the world's draws are untouched.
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

    private readonly List<GameObject> enemies = new();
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
            return InputActions.None;
        }
        if (world.FindWithTag(Tags.PU)?.GetComponent<PowerUpSelector>() is { } screen) return ChooseCard(screen);
        var actions = Space() ? InputActions.Jump : InputActions.None;
        float dx = TargetX(world) - hero.Transform.Position.X;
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
                if (!spaceDown && phaseFrames > 4 && (underWay || phaseFrames > 60) && !bossOverhead)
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
        // In the air: fire needs one let-go of Space during this jump, then Space held.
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
        bossOverhead = false;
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
            return here.X + wanderDir;
        }

        world.FindAllWithTag(Tags.Enemy, enemies);
        // A boss's little fish are foes like any other.
        world.FindAllWithTag(Tags.LittleFin, fins);
        enemies.AddRange(fins);
        fins.Clear();
        float best = float.MaxValue, x = float.NaN;
        GameObject? target = null;
        foreach (var e in enemies)
        {
            var p = e.Transform.Position2;
            float dx = MathF.Abs(p.X - here.X), dy = here.Y - p.Y;
            if (dx > lookRange || dy < -4f || dy > 6f || !InSight(world, here, p)) continue;
            float score = dx + MathF.Abs(dy) * 0.25f + (dy < 0f ? 1f : 0f);
            if (score < best) { best = score; x = p.X; target = e; }
        }
        enemies.Clear();
        if (target is not null) return BossAware(target, here, x);
        world.FindObjectsOfType(orbs);
        foreach (var o in orbs)
        {
            float d = Vector2.Distance(o.Transform.Position2, here);
            if (d < best && d < lookRange && InSight(world, here, o.Transform.Position2)) { best = d; x = o.Transform.Position.X; }
        }
        orbs.Clear();
        if (!float.IsNaN(x)) return x;
        // A weapon stand in sight is worth the swap: the bot walks or hops into it.
        world.FindObjectsOfType(stands);
        foreach (var s in stands)
        {
            var p = s.Transform.Position2;
            float d = Vector2.Distance(p, here);
            if (takeStands && !s.GameObject.IsDestroyPending && d < best && d < lookRange && p.Y > here.Y - 1f && InSight(world, here, p)) { best = d; x = p.X; }
        }
        stands.Clear();
        if (!float.IsNaN(x)) return x;
        if (--climbCheck <= 0)
        {
            climbCheck = 10;
            climbX = OpeningAbove(world, here);
        }
        if (!float.IsNaN(climbX)) return climbX;
        if (--wanderFrames <= 0)
        {
            wanderFrames = (int)(choices.Range(0.6f, 1.8f) * 60f);
            wanderDir = choices.Value < 0.5f ? -1f : 1f;
        }
        return here.X + wanderDir;
    }

    /// <summary>
    /// Over a boss the bot fires from above while it has the energy, and comes down beside it, not
    /// on it: landing on a boss is a hurt. Any other foe is simply steered over.
    /// </summary>
    private float BossAware(GameObject target, Vector2 here, float x)
    {
        var boss = target.GetComponent<EnemyMovement>() ?? WormBehaviour.TopOf(target);
        if (boss is not { isBoss: true }) return x;
        var h = hero!;
        bool spent = h.energyMax <= 0f || h.energy < h.energyMax * 0.35f;
        float y = target.Transform.Position.Y;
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
    private readonly List<GameObject> fins = new();

    // What a player can reach: no terrain between the hero's middle and the thing.
    private static bool InSight(World world, Vector2 from, Vector2 to)
    {
        from.Y += 0.2f;
        var d = to - from;
        float len = d.Length();
        if (len < 0.01f) return true;
        return !world.Physics.Raycast(from, d / len, len, 1 << ProjectSettings.Layer.Default, out _);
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
