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

// The way up, read from the rooms' tiles: ledges, open columns, edges.
public sealed partial class HeroBot
{
    /// <summary>The ledge the bot climbs to (its top and column, NaN without one) and the column it rises through or heads for: for run reports.</summary>
    public (float Top, float X, float Path) Plan => hasPerch ? (perchTop, perchX, pathX) : (float.NaN, float.NaN, climbX);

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
    private void PlanClimb(World world, Vector2 here, bool evenByBoss = false)
    {
        hasPerch = false;
        // A boss's arena is fought, not climbed (but for lava rising under the hero).
        if (!evenByBoss && BossAround(world)) return;
        bool shut = LockedIn(world, here);
        world.FindAllWithTag(Tags.Room, rooms);
        float feet = MathF.Round(here.Y / Cell) * Cell;
        for (float top = feet + Cell; top <= feet + ClimbReach && !hasPerch; top += Cell)
        {
            float bestD = float.MaxValue;
            for (float cx = -2f; cx <= 2f; cx += Cell)
            {
                if (!Solid(world, cx, top - Cell * 0.5f) || Solid(world, cx, top + Cell * 0.5f) || Solid(world, cx, top + Cell * 1.5f) || SpikedLedge(cx, top)) continue;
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

    // How long the hero has got no higher than the best it reached: past the patience, bodies in the
    // way are gone past, not kept from (one standing on the ledge the way goes up to waits forever).
    private float bestHeight = float.MinValue;
    private int noHigherFrames;
    private const int ClimbPatience = 900;

    private bool ClimbStalled => noHigherFrames > ClimbPatience;

    private void WatchHeight(Vector2 here)
    {
        if (here.Y > bestHeight + 0.5f)
        {
            bestHeight = here.Y;
            noHigherFrames = 0;
        }
        else noHigherFrames++;
    }

    private bool OpenColumn(World world, float x, float from, float to)
    {
        if (x < -2.25f || x > 2.25f) return false;
        for (float y = from + Cell * 0.5f; y < to; y += Cell)
            if (Solid(world, x, y)) return false;
        // A crate or a block standing in the column shuts it as well as a tile.
        var physics = world.Physics;
        using var solids = physics.SolidsOnly();
        bool open = true;
        for (float dx = -BodyHalfWidth; dx <= BodyHalfWidth && open; dx += BodyHalfWidth)
            open = !physics.Raycast(new Vector2(x + dx, from + 0.3f), Vector2.UnitY, to - from - 0.3f, 1 << ProjectSettings.Layer.Default, out _);
        return open;
    }

    /// <summary>On the ground with the floor ending before <paramref name="x"/>: one more step would drop the hero.</summary>
    private bool AtEdgeTowards(World world, float x)
    {
        var here = hero!.Transform.Position2;
        float dir = MathF.Sign(x - here.X);
        if (dir == 0f) return false;
        world.FindAllWithTag(Tags.Room, rooms);
        // Held by a side wall with no floor under it, the hero has no edge to keep from: a step
        // away from the wall is the way to go.
        float below = here.Y - Cell * 0.5f;
        bool floor = Solid(world, here.X - BodyHalfWidth, below) || Solid(world, here.X, below) || Solid(world, here.X + BodyHalfWidth, below);
        bool edge = floor && !Solid(world, here.X + dir * 0.25f, below);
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
        using var solids = world.Physics.SolidsOnly();
        return world.Physics.OverlapPoint(at, 1 << ProjectSettings.Layer.Default) is not null;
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

    /// <summary>Some of the hero's body under a ceiling close over its head, so a kick of the gun would lift it nowhere.</summary>
    private static bool UnderCeiling(World world, Vector2 here)
    {
        for (float dx = -BodyHalfWidth; dx <= BodyHalfWidth; dx += BodyHalfWidth)
            if (HeadBlocked(world, new Vector2(here.X + dx, here.Y))) return true;
        return false;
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
