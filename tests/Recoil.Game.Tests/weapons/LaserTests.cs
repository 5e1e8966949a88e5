/*
 * Tests laser beams in a headless world, from the damage ticks and the drawn line to blasts and
 * who a beam may hurt. Each test builds a Range, places targets or walls along the beam's path,
 * spawns a beam from the origin and then steps the runner. Nothing happens between steps, so a
 * beam's fields are set after the spawn and before the first step. Results are read from the
 * target's hp, the beam's line points and whether its object is destroyed.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Weapons;

public sealed class LaserTests : GameTest
{
    private sealed class Range : IDisposable
    {
        public readonly HeadlessRunner Run = new(4);
        public World World => Run.World;

        public Range() => GameContent.Register(Run.World);

        /// <summary>
        /// Sets maxHp alone; the tests read hp after a step, when it stands at that maximum. The
        /// box is 0.5 wide, so an enemy at x = 2 spans 1.75 to 2.25.
        /// </summary>
        public EnemyMovement Enemy(float x, float hp = 100f)
        {
            var go = World.CreateObject("Target");
            go.Tag = Tags.Enemy;
            go.Layer = ProjectSettings.Layer.Enemy;
            go.Transform.Position = new Vector3(x, 0f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            var e = go.AddComponent<EnemyMovement>();
            e.maxHp = hp;
            return e;
        }

        public GameObject Wall(float x)
        {
            var go = World.CreateObject("Wall");
            go.Tag = Tags.Wall;
            go.Transform.Position = new Vector3(x, 0f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 2f);
            return go;
        }

        /// <summary>
        /// The callback runs before the next step, so the beam's first frame already sees the
        /// changed values. Zero degrees points along +X and 90 along +Y.
        /// </summary>
        public LaserBehaviour Beam(Template t, float degrees, Action<LaserBehaviour> set)
        {
            var l = World.Spawn(t, Vector3.Zero, Angles.FromZDegrees(degrees)).GetComponent<LaserBehaviour>()!;
            set(l);
            return l;
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Total damage is divided by the tick count: 9 over 3 ticks takes 3 each, and 4 over 0 ticks
    /// takes all 4 at once.
    /// </summary>
    [Theory]
    [InlineData(9f, 3f, 3f)]
    [InlineData(8f, 1f, 8f)]
    // No ticks at all counts as one: no infinite damage, no tick that never returns.
    [InlineData(4f, 0f, 4f)]
    public void A_hero_beam_deals_its_damage_in_equal_ticks_spread_over_its_life(float total, float dots, float perTick)
    {
        using var r = new Range();
        var e = r.Enemy(2f);
        var beam = r.Beam(WeaponContent.HeroBeam, 0f, l => { l.damage = total; l.dotDamage = dots; l.shootFromGun = true; l.destroyAfter = 0.6f; });
        r.Run.Step(2);
        // Just one tick may have landed after two frames, which shows that the damage is not dealt
        // in one go.
        Assert.Equal(100f - perTick, e.hp, 3);
        int ticks = (int)MathF.Max(dots, 1f);
        // Runs a little past the 0.6 s life, so the last tick and the removal are both behind us.
        r.Run.StepSeconds(0.65f);
        Assert.True(beam.GameObject.IsDestroyed);
        Assert.Equal(100f - total, e.hp, 3);
        Assert.InRange(100f - e.hp, perTick * ticks - 0.01f, perTick * ticks + 0.01f);
    }

    [Fact]
    public void Overload_adds_a_tick_a_quarter_of_damage_and_width_to_the_heros_gun_beam()
    {
        Stats.overload = true;
        using var r = new Range();
        var beam = r.Beam(WeaponContent.HeroBeam, 0f, l => { l.damage = 9f; l.dotDamage = 3f; l.shootFromGun = true; });
        float width = beam.lines[0].StartWidth;
        r.Run.Step();
        Assert.Equal(4f, beam.dotDamage);
        // The first step turns damage from a total into a share per tick: 9 × 1.25 = 11.25 over 3
        // + 1 = 4 ticks gives 2.8125.
        Assert.Equal(9f * 1.25f / 4f, beam.damage, 4);
        Assert.Equal(width + 0.075f, beam.lines[0].StartWidth, 4);
    }

    [Fact]
    public void A_wall_stops_the_beam_and_shields_what_is_behind_it()
    {
        using var r = new Range();
        r.Wall(1.5f);
        var e = r.Enemy(3f);
        var beam = r.Beam(WeaponContent.HeroBeam, 0f, l => l.damage = 5f);
        r.Run.Step(5);
        Assert.Equal(100f, e.hp);
        var end = beam.lines[0].GetPosition(beam.lines[0].PositionCount - 1);
        // The wall's centre is at 1.5 and it is 0.5 wide, so the line must end on its near face at
        // 1.25.
        Assert.Equal(1.25f, end.X, 2);
        Assert.True(beam.lines[0].Enabled);
    }

    [Fact]
    public void A_beam_into_open_space_ends_far_along_its_facing_explodes_nothing_and_still_goes_in_time()
    {
        using var r = new Range();
        var beam = r.Beam(WeaponContent.WideBeam, 90f, l => { l.canExplode = true; l.destroyAfter = 0.3f; });
        r.Run.Step(3);
        var end = beam.lines[1].GetPosition(1);
        Assert.Equal(0f, end.X, 3);
        Assert.Equal(LaserBehaviour.OpenLength, end.Y, 2);
        // canExplode is on, so a blast would be pending here if the beam had counted its open end
        // as a hit.
        Assert.False(beam.IsInvoking(nameof(LaserBehaviour.Explode)));
        r.Run.StepSeconds(0.35f);
        Assert.True(beam.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_beam_leaves_no_pile_of_explosions_while_time_is_stopped()
    {
        using var r = new Range();
        r.Wall(1.5f);
        var beam = r.Beam(WeaponContent.HeroBeam, 0f, l => { l.canExplode = true; l.explosive = WeaponContent.BeamBlast; l.destroyAfter = 5f; });
        r.Run.Step();
        r.World.Clock.TimeScale = 0f;
        r.Run.Step(60);
        r.World.Clock.TimeScale = 1f;
        r.Run.StepSeconds(0.5f);
        // One scheduled per running frame, none for the 60 stopped ones.
        var blasts = new List<CreateExploisonAfter>();
        r.World.FindObjectsOfType(blasts);
        // The upper bound lies below the 60 stopped frames, so one blast for each of those would
        // fail the test. The 5 s life keeps the beam firing throughout.
        Assert.InRange(blasts.Count, 1, 40);
        Assert.False(beam.IsDestroyed);
    }

    [Fact]
    public void An_enemy_beam_never_hurts_enemies_but_knocks_the_hero_back_and_hurts_it_through_the_hit_rule()
    {
        using var r = new Range();
        var e = r.Enemy(1.5f);
        var enemyBeam = r.Beam(WeaponContent.HeroBeam, 0f, l => { l.isEnem = true; l.damage = 1f; });
        r.Run.Step(3);
        Assert.Equal(100f, e.hp);
        r.World.Destroy(e.GameObject);
        r.World.Destroy(enemyBeam.GameObject);
        // Lets both removals take effect before the hero is placed, so the first beam cannot touch
        // it.
        r.Run.Step();

        var heroGo = r.World.CreateObject("Hero");
        heroGo.Tag = Tags.Player;
        heroGo.Layer = ProjectSettings.Layer.Player;
        heroGo.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = heroGo.AddComponent<Rigidbody>();
        // Without gravity the upward velocity checked below can only come from the knockback.
        body.GravityScale = 0f;
        heroGo.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.4f);
        var hero = heroGo.AddComponent<PlayerTouch>();
        hero.isSpawning = false;
        r.Run.Step();
        // Cleared after the hero's first step, so nothing that step sets can shield it from the
        // first hit.
        hero.isInv = false;
        float hp = hero.hp;
        var beam = r.Beam(EnemyContent.EyeBeam, 90f, l => { l.isEnem = true; l.damage = 1f; l.firstOnPlayer = false; l.destroyAfter = 0.5f; l.knockback = 3f; });
        r.Run.Step(2);
        Assert.Equal(hp - 1f, hero.hp);
        Assert.True(hero.isInv);
        Assert.True(body.Velocity.Y > 0f);
        // Invulnerable: the beam keeps touching and takes nothing more.
        r.Run.Step(10);
        Assert.Equal(hp - 1f, hero.hp);
    }
}
