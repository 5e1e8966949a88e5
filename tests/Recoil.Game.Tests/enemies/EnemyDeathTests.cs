/*
 * Covers what follows an enemy's death (kill count, orbs, hearts, the boss reward and exit)
 * together with loop scaling and spawners. The helpers build a tagged run controller and hero, and
 * enemies come from templates whose callbacks configure them before their first frame. Death tests
 * step once so that health is filled from maxHp, then lower hp by hand and step again to let the
 * enemy react. The hero and controller are also reached through static instance fields, which some
 * tests assign themselves.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Progression;

namespace Recoil.Game.Tests.Enemies;

public sealed class EnemyDeathTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 9);

    public void Dispose() => run.Dispose();

    private GMBehaviour Gm(int loop = 0)
    {
        var go = run.World.CreateObject("GM");
        go.Tag = Tags.GM;
        var gm = go.AddComponent<GMBehaviour>();
        gm.loop = loop;
        return gm;
    }

    private PlayerTouch Hero(float hp, float hpmax)
    {
        var go = run.World.CreateObject("Hero");
        go.Tag = Tags.Player;
        // The hero stands 50 units from the origin, where enemies without a given position spawn,
        // and so stays clear of them unless a test moves it.
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        var p = go.AddComponent<PlayerTouch>();
        p.hp = hp;
        p.hpmax = hpmax;
        // Replaces the shared static reference, so code that looks up the hero finds this one and
        // its health values.
        PlayerTouch.instance = p;
        return p;
    }

    /// <summary>
    /// At full health the first case gives 0.03, and losing one of four hearts raises it to 0.21.
    /// The third expects 0.1 - 2/12, about -0.067, so HeartChance must return negative values
    /// unclamped.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f, 3f, 0.11f, 0.03f)]
    [InlineData(3f, 4f, 3f, 0.11f, 0.21f)]
    [InlineData(6f, 6f, 10f, 0.11f, 0.1f - 2f / 12f)]
    [InlineData(3f, 6f, 10f, 0.11f, 0.11f + 0.3f - 2f / 12f)]
    public void The_heart_chance_of_a_kill_depends_on_the_heros_missing_health(float hp, float hpmax, float enemyMaxHp, float dropRate, float expected)
    {
        Assert.Equal(expected, EnemyMovement.HeartChance(hp, hpmax, 10f, enemyMaxHp, dropRate), 5);
    }

    [Fact]
    public void A_kill_counts_once_and_drops_exactly_one_small_orb_from_a_default_enemy()
    {
        var gm = Gm();
        Hero(4f, 4f);
        var orb = new Template("LittleOrb", go => go.Tag = "Orb");
        var enemy = run.World.Spawn(new Template("Walker", go =>
        {
            go.Tag = "Enemy";
            go.AddComponent<EnemyMovement>().maxHp = 1f;
            go.AddComponent<OnDeathExp>().littleObjXP = orb;
        }));
        // The first frame fills hp from maxHp; a zero written before it would be overwritten.
        run.Step();
        enemy.GetComponent<EnemyMovement>()!.hp = 0f;
        // The frames after the death give a second count or a second orb the chance to appear.
        run.Step(3);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(1, gm.killCount);
        Assert.Equal(1, run.World.CountWithTag("Orb"));
    }

    [Fact]
    public void A_forced_drop_leaves_the_run_controllers_heart()
    {
        var gm = Gm();
        gm.heart = new Template("Heart", go => go.Tag = "Heart");
        Hero(4f, 4f);
        var e = run.World.Spawn(new Template("Walker", go =>
        {
            var m = go.AddComponent<EnemyMovement>();
            // The hero is at full health, where the random chance is low, so the forced drop is
            // what makes the heart certain.
            m.drop = true;
        })).GetComponent<EnemyMovement>()!;
        run.Step();
        e.hp = -2f;
        run.Step();
        Assert.Equal(1, run.World.CountWithTag("Heart"));
    }

    [Fact]
    public void Enemies_of_a_later_loop_are_tougher()
    {
        Gm(loop: 1);
        var e = run.World.Spawn(new Template("Walker", go => go.AddComponent<EnemyMovement>().maxHp = 3f)).GetComponent<EnemyMovement>()!;
        run.Step();
        // In loop 1 a maxHp of 3 becomes 3 * 2.67 = 8.01.
        Assert.Equal(3f * 2.67f, e.hp, 4);
    }

    [Fact]
    public void A_boss_that_dies_sets_off_the_reward_point_and_frees_the_exit()
    {
        Gm();
        var booms = 0;
        var point = run.World.CreateObject("Reward");
        point.Tag = Tags.EXPpoint;
        // The template callback runs when the explosion is spawned, so booms counts explosions
        // without needing their real content.
        point.AddComponent<Recoil.Game.Weapons.Explode>().exploison = new Template("Boom", _ => booms++);
        var camGo = run.World.CreateObject("Main Camera");
        camGo.Tag = Recoil.Engine.Rendering.Camera.MainCameraTag;
        camGo.AddComponent<Recoil.Engine.Rendering.Camera>();
        var framing = camGo.AddComponent<Recoil.Game.Presentation.CameraNearBoss>();
        var rope = run.World.CreateObject("Rope");
        rope.Tag = Tags.Rope;
        var ropeBox = rope.AddComponent<Recoil.Engine.Physics.BoxCollider>();
        // Starts disabled, so finding it enabled at the end shows that the boss's death switched
        // it on.
        ropeBox.Enabled = false;
        var hero = Hero(4f, 4f);
        // Overrides the helper's distant position so that the hero is 3 units from the boss.
        hero.Transform.Position = new Vector3(3f, 0f, 0f);
        var boss = run.World.Spawn(new Template("Boss", go => go.AddComponent<EnemyMovement>().isBoss = true));
        run.Step(2);
        // Confirms the boss framing is active first; otherwise the later check that nearBoss is
        // false would prove little.
        Assert.True(framing.nearBoss && framing.isBossRoom && !framing.bossBeated);
        boss.GetComponent<EnemyMovement>()!.hp = 0f;
        run.Step();
        Assert.Equal(1, booms);
        Assert.True(boss.IsDestroyed);
        Assert.True(!framing.nearBoss && framing.bossBeated);
        Assert.True(ropeBox.Enabled);
    }

    /// <summary>
    /// In loop 0, two repeats at chance 0.5 give one to three enemies, and zero repeats give one
    /// even at chance 1. In loop 1 exactly four are expected although the chance is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0.5f, 1, 3)]
    [InlineData(1, 2, 0f, 4, 4)]
    [InlineData(0, 0, 1f, 1, 1)]
    public void A_spawner_places_its_enemies_at_once_and_more_of_them_in_later_loops(int loop, int repeat, float chance, int min, int max)
    {
        Gm(loop);
        // The Gm helper does not assign the static instance, so it is set here before the
        // spawner's first frame.
        GMBehaviour.instance = run.World.FindWithTag(Tags.GM)!.GetComponent<GMBehaviour>();
        var enemy = new Template("Walker", go => { go.Tag = "Enemy"; go.AddComponent<EnemyMovement>(); });
        var spawner = run.World.Spawn(new Template("Spawner", go =>
        {
            var s = go.AddComponent<EnemySpawner>();
            s.enemies = [enemy];
            s.repeatTime = repeat;
            s.chanceToRepeat = chance;
            s.spawnAsBoss = true;
        }), new Vector3(3f, 4f, 0f));
        run.Step();
        Assert.True(spawner.IsDestroyed);
        var list = run.World.FindAllWithTag("Enemy");
        Assert.InRange(list.Length, min, max);
        Assert.All(list, e => Assert.Equal(new Vector3(3f, 4f, 0f), e.Transform.Position));
        Assert.All(list, e => Assert.True(e.GetComponent<EnemyMovement>()!.isBoss));
    }
}
