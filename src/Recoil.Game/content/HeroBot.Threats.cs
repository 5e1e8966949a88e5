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
}
