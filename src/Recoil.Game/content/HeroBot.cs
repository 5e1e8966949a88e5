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
/// jump, let go, hold to fire); on the level-up screen it reads the cards, steps the cursor to the
/// one it rates best with A or D and takes it with Space. It writes nothing but key states, and
/// draws its own choices from its own stream, so the world's draws are untouched.
/// </summary>
public sealed partial class HeroBot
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
    private bool atExit;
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
            bestHeight = float.MinValue;
        }
        if (hero is null || hero.isSpawning || hero.dead || GameManager.paused)
        {
            spaceDown = false;
            Doing = "waiting";
            return InputActions.None;
        }
        if (world.FindWithTag(Tags.PU)?.GetComponent<PowerUpSelector>() is { } screen) return ChooseCard(screen);
        // Where to go first: it decides whether a jump is wanted now.
        var here = hero.Transform.Position2;
        SeeSpikes(world, here);
        float dx = KeepOffSpikes(here, TargetX(world)) - here.X;
        var actions = Space() ? InputActions.Jump : InputActions.None;
        if (dx > SteerDeadZone) actions |= InputActions.Right;
        else if (dx < -SteerDeadZone) actions |= InputActions.Left;
        return actions;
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
                    // Off the floor yet still and not falling (a contact flickering at a wall's edge):
                    // a press now would be lost, the next frame's counts.
                    if (h.rb is { } still && MathF.Abs(still.Velocity.Y) < 0.05f) return spaceDown = false;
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
                // Held by a side wall, a press while the last jump still carries the hero up would stack
                // on it: one jump at a time.
                if (wantJump && h.rb is { } rising && rising.Velocity.Y > 0.5f && WallSide(h.World, h.Transform.Position2) != 0) wantJump = false;
                if (!spaceDown && wantJump)
                {
                    Enter(Phase.TakeOff);
                    return spaceDown = true;
                }
                return spaceDown = false;
            case Phase.TakeOff:
                // Held until the hero is clear of the floor, so the press cannot be read twice.
                if (!h.grounded && h.jumping) Enter(Phase.Air);
                // A side wall holds the hero as a floor for as long as it touches it: the press has done
                // its work, a hold there fires nothing.
                else if (WallSide(h.World, h.Transform.Position2) != 0) Enter(Phase.Air);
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
        // Under a ledge's underside a kick lifts nothing: the shot is kept for the open column beside it
        // (but for lava below, where a held fall is what keeps the hero alive).
        if (!lavaClimb && UnderCeiling(h.World, h.Transform.Position2)) return spaceDown = false;
        if (h.Transform.Position.Y > perchTop + LandingHeight || LavaClimbTopped(h)) landing = true;
        return spaceDown = !landing;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFrames = 0;
    }
}
