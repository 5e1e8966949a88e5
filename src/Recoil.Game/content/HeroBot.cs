using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Randomness;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;

namespace Recoil.Game.Content;

/// <summary>
/// A scripted player for play-throughs (tests, the desktop's --autoplay): jumps whenever it
/// stands, fires all the way down, and steers over the nearest enemy below it, else towards
/// orbs lying close by, else wanders from side to side. It drives the hero's controller the way
/// the on-screen buttons do and keeps its own random stream, so it never changes the game's draws.
/// </summary>
public sealed class HeroBot : Behaviour
{
    /// <summary>How far to each side an enemy or orb is worth steering for.</summary>
    public float lookRange = 4f;

    private readonly List<GameObject> enemies = new();
    private readonly List<ExpBehaviour> orbs = new();
    private readonly GameRandom choices = new(1234);
    private PlayerTouch? hero;
    private float wanderDir = 1f;
    private float wanderTime;
    private int groundedFrames;

    protected override void Start() => hero = GetComponent<PlayerTouch>();

    /// <summary>From now on the hero of every scene loaded is played by a bot.</summary>
    public static void PlayEveryScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SceneLoaded += _ =>
        {
            var h = world.FindWithTag(Tags.Player);
            if (h is not null && h.GetComponent<HeroBot>() is null) h.AddComponent<HeroBot>();
        };
    }

    protected override void Update()
    {
        if (hero is null || hero.isSpawning || hero.dead || GameManager.paused) return;
        if (hero.grounded && !hero.jumping)
        {
            // A breath on the ground refills the energy; with a way up close by, walk under it first.
            groundedFrames++;
            bool underWay = float.IsNaN(climbX) || MathF.Abs(climbX - Transform.Position.X) < 0.15f;
            if (groundedFrames > 4 && (underWay || groundedFrames > 60))
            {
                groundedFrames = 0;
                hero.Jump(1f);
            }
        }
        else
        {
            groundedFrames = 0;
            hero.Shoot();
        }
        var here = Transform.Position2;
        if (Vector2.Distance(here, lastSpot) > 0.5f)
        {
            lastSpot = here;
            stuckTime = 0f;
        }
        else if ((stuckTime += World.Clock.DeltaTime) > 2f)
        {
            // Wedged somewhere: break away to one side for a while.
            stuckTime = 0f;
            unstickTime = choices.Range(0.8f, 1.6f);
            wanderDir = choices.Value < 0.5f ? -1f : 1f;
        }
        if (unstickTime > 0f)
        {
            unstickTime -= World.Clock.DeltaTime;
            Steer(here.X + wanderDir);
            return;
        }
        Steer(TargetX());
    }

    private Vector2 lastSpot;
    private float stuckTime;
    private float unstickTime;

    private float TargetX()
    {
        var here = Transform.Position2;
        World.FindAllWithTag(Tags.Enemy, enemies);
        float best = float.MaxValue, x = float.NaN;
        foreach (var e in enemies)
        {
            var p = e.Transform.Position2;
            float dx = MathF.Abs(p.X - here.X), dy = here.Y - p.Y;
            if (dx > lookRange || dy < -4f || dy > 6f) continue;
            float score = dx + MathF.Abs(dy) * 0.25f + (dy < 0f ? 1f : 0f);
            if (score < best) { best = score; x = p.X; }
        }
        enemies.Clear();
        if (!float.IsNaN(x)) return x;
        World.FindObjectsOfType(orbs);
        foreach (var o in orbs)
        {
            float d = Vector2.Distance(o.Transform.Position2, here);
            if (d < best && d < lookRange) { best = d; x = o.Transform.Position.X; }
        }
        orbs.Clear();
        if (!float.IsNaN(x)) return x;
        if (--climbCheck <= 0)
        {
            climbCheck = 10;
            climbX = OpeningAbove(here);
        }
        if (!float.IsNaN(climbX)) return climbX;
        wanderTime -= World.Clock.DeltaTime;
        if (wanderTime <= 0f)
        {
            wanderTime = choices.Range(0.6f, 1.8f);
            wanderDir = choices.Value < 0.5f ? -1f : 1f;
        }
        return here.X + wanderDir;
    }

    /// <summary>The nearest column with open air for a few units above the hero, or NaN when straight up is open.</summary>
    private float OpeningAbove(Vector2 here)
    {
        int mask = 1 << ProjectSettings.Layer.Default;
        if (ClearAbove(here, mask)) return float.NaN;
        float best = float.NaN, bestD = float.MaxValue;
        for (float x = -2.25f; x <= 2.25f; x += 0.25f)
        {
            var from = new Vector2(x, here.Y);
            if (!ClearAbove(from, mask)) continue;
            float d = MathF.Abs(x - here.X);
            if (d < bestD) { bestD = d; best = x; }
        }
        return best;
    }

    // Rays at the middle and both shoulders, so the whole body fits through.
    private bool ClearAbove(Vector2 at, int mask)
    {
        for (float dx = -HalfWidth; dx <= HalfWidth; dx += HalfWidth)
        {
            var from = new Vector2(at.X + dx, at.Y);
            if (World.Physics.OverlapPoint(from, mask) is not null) return false;
            if (World.Physics.Raycast(from, Vector2.UnitY, ClimbLook, mask, out _)) return false;
        }
        return true;
    }

    private const float ClimbLook = 2.5f;
    private const float HalfWidth = 0.22f;
    private int climbCheck;
    private float climbX = float.NaN;

    private void Steer(float x)
    {
        float dx = x - Transform.Position.X;
        if (dx > 0.06f) hero!.MoveRight();
        else if (dx < -0.06f) hero!.MoveLeft();
    }
}
