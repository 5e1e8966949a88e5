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

// Where to steer: threats first, then the exit, enemies below, pickups, the way up.
public sealed partial class HeroBot
{
    private float TargetX(World world)
    {
        // Read by the next frame's take-off.
        bossOverhead = atExit = false;
        var here = hero!.Transform.Position2;
        climbing = false;
        WatchEyes(world, here);
        WatchHeight(here);
        // Over lava no break-away: a blind step is a fall into it.
        float lava = LavaUnder(world, here);
        if (!float.IsNaN(lava)) stuckFrames = unstickFrames = 0;
        if (Vector2.Distance(here, lastSpot) > 0.5f)
        {
            lastSpot = here;
            stuckFrames = 0;
        }
        else if (float.IsNaN(lava) && ++stuckFrames > 120)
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

        bool locked = lockedNow = LockedIn(world, here);
        // Under the shut ceiling of a wave room there is no room to dodge upwards.
        bool underCeiling = locked && here.Y > lockedTop - CeilingRoom;
        noRoomUp = underCeiling;
        float x = Flee(world, here);
        if (!float.IsNaN(x))
        {
            Doing = shotDodge ? "dodging shots" : "dodging";
            if (underCeiling && !underfoot) fire = flee = false;
            return x;
        }
        x = KeepAboveLava(world, here, lava);
        if (!float.IsNaN(x)) return x;
        x = ReloadAtWall(world, here);
        if (!float.IsNaN(x))
        {
            Doing = "reloading at a wall";
            return x;
        }
        x = ExitInSight(world, here);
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
            Doing = "out from under a ledge";
            if (!OnGround) return headX;
            headFrames = 0;
        }

        float best = float.MaxValue;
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
            // Falling on purpose to enemies shut in with it, one that comes in sight off to the side is
            // still dropped to: turning to fire at it lifts the hero back out of sight of it, over and over.
            if (!InSight(world, here, p) || locked && dropping && !OnGround && dx > 0.5f)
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
            // Close over a shooter its shots have no way to miss: the gun reaches it from higher up.
            // In a boss's arena (over lava, among its fish) the gun keeps the hero up whatever is below.
            if (!OnGround && here.Y - target!.Transform.Position.Y > HoverHeight && !BossAround(world)) fire = false;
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
        x = Pickup(world, here);
        if (!float.IsNaN(x)) return x;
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

    /// <summary>The X of the level's way out in sight, or NaN; sets whether to fire and whether the hero is at it.</summary>
    private float ExitInSight(World world, Vector2 here)
    {
        float x = float.NaN;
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
        return x;
    }

    /// <summary>A heart, an orb or a weapon stand close by and in sight: the X to go to, or NaN.</summary>
    private float Pickup(World world, Vector2 here)
    {
        float x = NearestHeal(world, here, lookRange * 1.5f);
        if (!float.IsNaN(x))
        {
            Doing = "taking a heart";
            return x;
        }
        x = NearestOrb(world, here, lookRange);
        if (!float.IsNaN(x))
        {
            Doing = "collecting";
            return x;
        }
        // A weapon stand in sight with a better weapon: the bot walks or hops into it.
        float best = float.MaxValue;
        world.FindObjectsOfType(stands);
        foreach (var s in stands)
        {
            var p = s.Transform.Position2;
            float d = Vector2.Distance(p, here);
            if (takeStands && !s.GameObject.IsDestroyPending && d < best && d < lookRange && p.Y > here.Y - 1f && WorthSwapping(s) && InSight(world, here, p)) { best = d; x = p.X; }
        }
        stands.Clear();
        if (!float.IsNaN(x)) Doing = "going for a weapon";
        return x;
    }

    /// <summary>
    /// The X of the nearest heart or heart capsule in sight closer than <paramref name="within"/>
    /// while the hero is hurt (a capsule heals on touch), or NaN.
    /// </summary>
    private float NearestHeal(World world, Vector2 here, float within)
    {
        var h = hero!;
        float x = float.NaN;
        if (h.hp >= h.hpmax) return x;
        foreach (var tag in (ReadOnlySpan<string>)[Tags.Heart, Tags.Medikit])
        {
            world.FindAllWithTag(tag, threats);
            foreach (var o in threats)
            {
                var p = o.Transform.Position2;
                float d = Vector2.Distance(p, here);
                if (d < within && InSight(world, here, p)) { within = d; x = p.X; }
            }
            threats.Clear();
        }
        return x;
    }

    // A boss room's way out stays shut until the boss is beaten: nothing to wait at before that.
    private static bool IsOpen(GameObject exit) => exit.GetComponent<Collider>() is not { Enabled: false };

    private const float OrbGrab = 1.5f;

    /// <summary>How high over an enemy the bot fires down from: its shots take long enough to climb that far to be dodged.</summary>
    private const float HoverHeight = 3f;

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
        using var solids = world.Physics.SolidsOnly();
        return !world.Physics.Raycast(from, d / len, len, 1 << ProjectSettings.Layer.Default, out _);
    }
}
