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
}
