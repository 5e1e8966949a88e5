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

// Boss fights: keeping beside a boss, refuges to refill on, lava.
public sealed partial class HeroBot
{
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
    private readonly List<GameObject> fins = new();

    /// <summary>
    /// A ledge top to fall onto during a boss fight: away from the boss, not under it, above any
    /// lava, with open air between the hero and it.
    /// </summary>
    private void FindRefuge(World world, Vector2 here, float bossX, float bossY)
    {
        hasPerch = false;
        float lava = LavaUnder(world, here);
        if (float.IsNaN(lava)) lava = float.MinValue;
        world.FindAllWithTag(Tags.Room, rooms);
        float feet = MathF.Round(here.Y / Cell) * Cell, best = float.MaxValue;
        // With the gun spent, only what it falls onto.
        for (float top = feet - 4f; top <= here.Y + 0.25f; top += Cell)
        {
            if (top < bossY - 0.25f || top < lava + LavaMargin) continue;
            for (float cx = -2f; cx <= 2f; cx += Cell)
            {
                if (MathF.Abs(cx - bossX) < BossClearance || Given(top, cx) || SpikedLedge(cx, top)) continue;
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
        world.FindAllWithTag(Tags.Lava, lavas);
        float top = float.MinValue;
        foreach (var l in lavas)
            if (l.GetComponent<Collider>() is { IsAttached: true } c) top = MathF.Max(top, c.Bounds.Max.Y);
        lavas.Clear();
        return top;
    }

    /// <summary>How far under the hero's feet lava in sight may come before the bot climbs away from it.</summary>
    private const float LavaMargin = 0.8f;

    /// <summary>The top of the highest lava showing under the hero (no lower than a room down), or NaN.</summary>
    private float LavaUnder(World world, Vector2 here)
    {
        world.FindAllWithTag(Tags.Lava, lavas);
        float top = float.NaN;
        foreach (var l in lavas)
        {
            if (!l.ActiveInHierarchy || l.GetComponent<Collider>() is not { IsAttached: true } c) continue;
            float y = c.Bounds.Max.Y;
            if (y > here.Y + 0.3f || y < here.Y - RoomHeight || y <= top) continue;
            top = y;
        }
        lavas.Clear();
        return top;
    }

    /// <summary>
    /// Lava close under the hero's feet (a boss's rising lava): a way through the air, cell by cell,
    /// to a ledge top well above it and clear of any boss, even in the boss's room; NaN when the
    /// lava is far enough down or no such way shows.
    /// </summary>
    private float KeepAboveLava(World world, Vector2 here, float lava)
    {
        // A climb begun goes on until the hero stands on a ledge again (a wall beside it holds it, but is no place to stay).
        world.FindAllWithTag(Tags.Room, rooms);
        bool onTop = OnGround && Solid(world, here.X, here.Y - Cell * 0.5f);
        rooms.Clear();
        bool onWay = lavaClimb && !onTop;
        if (float.IsNaN(lava) || here.Y >= lava + LavaMargin && !onWay)
        {
            if (lavaClimb) hasPerch = lavaClimb = false;
            return float.NaN;
        }
        if (--escapeCheck <= 0 || !lavaClimb)
        {
            escapeCheck = 5;
            lavaClimb = PlanEscape(world, here, lava);
            hasPerch = lavaClimb;
        }
        if (!lavaClimb) return float.NaN;
        Doing = "climbing from lava";
        climbing = true;
        // The way goes on along a floor: down onto it, walking costs no energy.
        fire = !(turnStands && here.Y > turnTop - 0.05f);
        // Over the ledge at last: across onto it; on the ground, under the way up first.
        if (!OnGround && here.Y > perchTop + 0.1f) return perchX;
        return pathX;
    }

    private bool lavaClimb, turnStands;
    private int escapeCheck;
    private float turnTop;

    // The escape's search: cells of half a unit, nine across the shaft, from a little below the hero to well above it.
    private const int EscapeCols = 9, EscapeBelow = 2, EscapeRows = 18;
    private readonly int[] cameFrom = new int[EscapeCols * EscapeRows];
    private readonly int[] cost = new int[EscapeCols * EscapeRows];
    // A double-ended queue in a ring: free steps go in at the front, flown ones at the back.
    private readonly int[] frontier = new int[4 * EscapeCols * EscapeRows];
    private int front, back;
    private Vector2 bossMin, bossMax;
    private bool bossShown;

    /// <summary>
    /// The nearest ledge top at least <see cref="LavaMargin"/> over the lava, not beside a boss, that
    /// the hero can reach through open cells clear of the boss; sets the perch to it and the path
    /// to the first turn of the way. False when none is in reach.
    /// </summary>
    private bool PlanEscape(World world, Vector2 here, float lava)
    {
        bossShown = false;
        world.FindAllWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
            if (IsBoss(e) && e.GetComponent<Collider>() is { IsAttached: true } c)
                (bossShown, bossMin, bossMax) = (true, c.Bounds.Min, c.Bounds.Max);
        enemies.Clear();
        world.FindAllWithTag(Tags.Room, rooms);
        int c0 = Math.Clamp((int)MathF.Round(here.X / Cell), -4, 4), k0 = (int)MathF.Floor((here.Y + 0.05f) / Cell), kMin = k0 - EscapeBelow;
        Array.Fill(cameFrom, -2);
        Array.Fill(cost, int.MaxValue);
        int start = (k0 - kMin) * EscapeCols + c0 + 4, goal = -1, ring = frontier.Length;
        cameFrom[start] = -1;
        cost[start] = 0;
        (front, back) = (0, 1);
        frontier[0] = start;
        // Cheapest first, where a walk along a floor or a drop costs nothing and each cell flown costs one.
        while (front != back)
        {
            int i = frontier[front];
            front = (front + 1) % ring;
            int c = i % EscapeCols - 4, k = i / EscapeCols + kMin;
            if (i != start && StandsAbove(world, c, k, lava)) { goal = i; break; }
            bool standing = Solid(world, c * Cell, k * Cell - Cell * 0.5f);
            foreach (var (dc, dk) in (ReadOnlySpan<(int, int)>)[(0, 1), (-1, 0), (1, 0), (0, -1)])
            {
                int nc = c + dc, nk = k + dk;
                if (nc < -4 || nc > 4 || nk < kMin || nk >= kMin + EscapeRows) continue;
                int n = (nk - kMin) * EscapeCols + nc + 4;
                if (!Open(world, nc, nk, lava)) continue;
                // The side wall holds the hero and gives its energy back: a way up along it is free too.
                bool free = dk < 0 || dk == 0 && standing && Solid(world, nc * Cell, nk * Cell - Cell * 0.5f) || dk > 0 && (c == -4 || c == 4);
                int d = cost[i] + (free ? 0 : 1);
                if (d >= cost[n]) continue;
                cost[n] = d;
                cameFrom[n] = i;
                if ((back + 1) % ring == front) continue;
                if (free) frontier[front = (front + ring - 1) % ring] = n;
                else
                {
                    frontier[back] = n;
                    back = (back + 1) % ring;
                }
            }
        }
        if (goal < 0)
        {
            rooms.Clear();
            return false;
        }
        // Back from the goal to the first step, noting the last turn before the hero.
        int turn = goal, next = goal;
        for (int i = goal; cameFrom[i] >= 0; i = cameFrom[i])
        {
            int p = cameFrom[i];
            bool across = (p % EscapeCols) != (i % EscapeCols);
            bool nextAcross = (i % EscapeCols) != (next % EscapeCols);
            if (i != next && across != nextAcross) turn = i;
            next = i;
        }
        perchTop = (goal / EscapeCols + kMin) * Cell;
        perchX = (goal % EscapeCols - 4) * Cell;
        int tc = turn % EscapeCols - 4;
        // Beside the wall: against it.
        pathX = tc * Cell + (tc == -4 ? -0.2f : tc == 4 ? 0.2f : 0f);
        turnTop = (turn / EscapeCols + kMin) * Cell;
        turnStands = Solid(world, tc * Cell, turnTop - Cell * 0.5f);
        rooms.Clear();
        return true;
    }

    // A cell the hero's body fits in: air, above the lava, clear of the boss.
    private bool Open(World world, int c, int k, float lava)
    {
        float x = c * Cell, feet = k * Cell;
        if (feet < lava + 0.15f || Solid(world, x, feet + Cell * 0.5f)) return false;
        return !(bossShown && x > bossMin.X - 0.35f && x < bossMax.X + 0.35f && feet > bossMin.Y - 0.6f && feet < bossMax.Y + 0.2f);
    }

    // A ledge top to stand on: well over the lava, and a boss's width away from it.
    private bool StandsAbove(World world, int c, int k, float lava)
    {
        float x = c * Cell, feet = k * Cell;
        if (feet < lava + LavaMargin || !Solid(world, x, feet - Cell * 0.5f)) return false;
        return !bossShown || MathF.Abs(x - (bossMin.X + bossMax.X) * 0.5f) >= BossClearance;
    }

    /// <summary>Climbing from lava and over the ledge's top: down onto it once beside it, or at once with the head against the ledge above.</summary>
    private bool LavaClimbTopped(PlayerTouch h) =>
        lavaClimb && h.Transform.Position.Y > perchTop + 0.1f && (MathF.Abs(h.Transform.Position.X - perchX) < 0.4f || HeadBlocked(h.World, h.Transform.Position2));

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
}
