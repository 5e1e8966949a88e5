/*
 * Checks the hero's movement, jumping, spawning and landing at two levels. The first tests use a
 * HeroFixture with a hand-made body from WithBody and call Movement, MoveRight or Jump directly,
 * so one rule can be read off the velocity or position. The later ones register the game's content
 * in a HeadlessRunner, spawn the real hero or load a scene, and step until something happens.
 * Static values such as Stats.gasJump and SelectablesManager.currentCharName are set before the
 * hero is made, because they feed its setup.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

public sealed class PlayerPhysicsTests : GameTest
{
    /// <summary>
    /// Gravity is switched off and the mass is 1, so a velocity seen in a test comes from the
    /// hero's code and not from falling. The body is assigned to rb by hand because it is added
    /// after the fixture has built the hero. One step runs before the pair is returned, and the
    /// caller must dispose the fixture.
    /// </summary>
    private static (HeroFixture F, Rigidbody Body) WithBody()
    {
        var f = new HeroFixture();
        var body = f.Hero.GameObject.AddComponent<Rigidbody>();
        body.GravityScale = 0f;
        body.Mass = 1f;
        f.Hero.GameObject.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.4f);
        f.Hero.rb = body;
        f.Run.Step();
        return (f, body);
    }

    /// <summary>
    /// The limit is symmetric and leaves slower speeds alone: 20 becomes 13, -20 becomes -13 and 5
    /// stays 5. The sideways speed of 3 is there to show that Movement also clears X when no
    /// direction is held.
    /// </summary>
    [Theory]
    [InlineData(20f, 13f)]
    [InlineData(-20f, -13f)]
    [InlineData(5f, 5f)]
    public void Vertical_speed_is_held_within_thirteen(float speed, float expected)
    {
        var (f, body) = WithBody();
        using var _ = f;
        body.Velocity = new Vector2(3f, speed);
        f.Hero.Movement();
        Assert.Equal(new Vector2(0f, expected), body.Velocity);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(11, false)]
    public void A_wall_close_on_the_right_blocks_the_step_only_on_the_default_layer(int layer, bool blocked)
    {
        var (f, _) = WithBody();
        using var __ = f;
        var wall = f.Run.World.CreateObject("Wall");
        wall.Tag = "Wall";
        wall.Layer = layer;
        // With a width of 0.2 centred on x 0.2, the wall covers x 0.1 to 0.3, and its height of 2
        // rules out passing over or under it. Only the layer differs between the two cases.
        wall.Transform.Position = new Vector3(0.2f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 2f);
        f.Hero.walkSpeed = 0.05f;
        f.Run.Step();
        // The start is read after the step, so any shift the physics makes while settling the new
        // wall is not mistaken for a walking step.
        float x0 = f.Position.X;
        f.Hero.MoveRight();
        Assert.Equal(blocked ? x0 : x0 + 0.05f, f.Position.X, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.5f, 1.3f)]
    public void The_gas_jump_strengthens_every_jump_and_spawns_its_burst(float gasJump, float factor)
    {
        Stats.gasJump = gasJump;
        var (f, body) = WithBody();
        using var _ = f;
        int bursts = 0;
        // The template's callback counts the bursts, so no real effect is needed. A gasJump of 0
        // must spawn none and leave the jump at 5, while 1.5 must spawn one and give 5 x 1.3 =
        // 6.5.
        f.Hero.gasExplosion = new Template("Gas", __ => bursts++);
        f.Hero.dashPower = 5f;
        f.Hero.Jump(1f);
        f.Run.Step();
        Assert.Equal(5f * factor, body.Velocity.Y, 2);
        Assert.Equal(gasJump > 0f ? 1 : 0, bursts);
        Assert.True(f.Hero.jumping);
    }

    [Fact]
    public void The_hero_template_carries_its_parts_and_survives_scene_loads()
    {
        using var run = new HeadlessRunner();
        // Content has to be registered before the spawn, since the hero's template relies on it
        // for parts such as its weapon.
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        var hero = run.World.Spawn(HeroContent.Hero, Vector3.Zero, Quaternion.Identity);
        run.Step();
        Assert.Equal("Player", hero.Tag);
        Assert.NotNull(hero.GetComponent<Rigidbody>());
        Assert.NotNull(hero.Find("Hitbox")?.GetComponent<Collider>());
        Assert.Equal("ExpCatcher", hero.Find("ExpCatcher")!.Tag);
        Assert.Equal("Gun", hero.Find("WeaponHand")!.Transform.Children[0].GameObject.Tag);
        Assert.NotNull(run.World.FindWithTag("2WP"));
        Assert.True(hero.SurvivesSceneLoad);
        // The static instance must point at the hero just spawned, as other code reaches the
        // player through it.
        Assert.Same(hero.GetComponent<PlayerTouch>(), PlayerTouch.instance);
    }

    [Fact]
    public void The_first_level_brings_the_hero_and_a_scene_load_keeps_just_one()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(HeroScenes.FirstLevel);
        run.Step(5);
        var hero = run.World.FindWithTag("Player");
        Assert.NotNull(hero);
        Assert.Equal(CharacterNames.Standard, SelectablesManager.currentCharName);
        // Loading the same scene again would bring a second hero beside the surviving one. The
        // count shows that only one is left, and the identity check shows that it is the earlier
        // object and not a replacement.
        run.LoadScene(HeroScenes.FirstLevel);
        run.Step(5);
        Assert.Equal(1, run.World.CountWithTag("Player"));
        Assert.Same(hero, run.World.FindWithTag("Player"));
        var tiers = run.World.FindWithTag("GM")!.GetComponent<Recoil.Game.Weapons.WeaponManager>()!;
        Assert.All(new[] { tiers.T1, tiers.T2, tiers.T3, tiers.T4, tiers.T5 }, t => Assert.True(t.Length >= 3));
        Assert.Same(tiers.T5, tiers.ForRarity(5));
    }

    /// <summary>
    /// No key is pressed here, so the jump and the shot come about from the scene and the hero
    /// alone. The waits follow the order of events: spawning ends, the hero lands, then a shot
    /// appears.
    /// </summary>
    [Fact]
    public void In_the_firing_range_the_hero_lands_jumps_and_fires_downward()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(HeroScenes.FiringRange);
        var hero = run.World.FindWithTag("Player")!.GetComponent<PlayerTouch>()!;
        run.StepUntil(() => !hero.isSpawning, 400, "the end of the spawn");
        run.StepUntil(() => hero.grounded, 120, "landing");
        // The landing height is the reference for the next check: a shot must find the hero above
        // it, because firing happens in the air.
        float groundY = hero.Transform.Position.Y;
        run.StepUntil(() => run.World.CountWithTag("FriendlyBullet") > 0, 120, "a shot");
        Assert.True(hero.Transform.Position.Y > groundY);
        var bullet = run.World.FindWithTag("FriendlyBullet")!;
        run.Step(3);
        // Within three steps the bullet may already have hit something and be gone, so either
        // outcome is accepted.
        Assert.True(bullet.IsDestroyed || bullet.Transform.Position.Y < hero.Transform.Position.Y);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_chosen_starting_weapon_replaces_the_pistol_and_fires_its_volleys()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        // The choice is static and is read when the run starts, so it must be set before the scene
        // is loaded.
        SelectablesManager.customizedStartingWeapon = WeaponContent.Shotgun;
        run.LoadScene(HeroScenes.FiringRange);
        run.Step(2);
        // The start-of-run change comes about 0.1 s after the first frame. Waiting 0.15 s puts the
        // checks after it, when the standard hero's energy maximum has become 1.2.
        run.StepSeconds(0.15f);
        var guns = run.World.FindAllWithTag("Gun");
        Assert.Single(guns);
        Assert.Equal("SHOTGUN", guns[0].GetComponent<Recoil.Game.Weapons.WeaponHandler>()!.weaponName);
        Assert.Equal(1.2f, Stats.energyMax, 4);
        var hero = run.World.FindWithTag("Player")!.GetComponent<PlayerTouch>()!;
        run.StepUntil(() => !hero.isSpawning, 400);
        // Shells vanish again, so a single look could miss a volley. The highest count over 120
        // steps is kept instead, and five at once shows that one shot releases several.
        int most = 0;
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            most = Math.Max(most, run.World.CountWithTag("FriendlyBullet"));
        }
        Assert.True(most >= 5, $"at most {most} shells at once");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Shots_fired_from_the_air_hurt_an_enemy_below()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        run.LoadScene(HeroScenes.FiringRange);
        var crawler = run.World.Spawn(EnemyContent.Crawler, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var enemy = crawler.GetComponent<Recoil.Game.Enemies.EnemyMovement>()!;
        var hero = run.World.FindWithTag("Player")!.GetComponent<PlayerTouch>()!;
        run.StepUntil(() => !hero.isSpawning, 400);
        run.Step();
        // Full health is read only once the hero has finished spawning, just before the wait for a
        // hit. A crawler killed outright counts as hit too, hence the check for destruction first.
        float full = enemy.hp;
        run.StepUntil(() => crawler.IsDestroyed || enemy.hp < full, 600, "a hit on the crawler");
    }

    /// <summary>
    /// A room's ground as the room builder makes it: one object at the room's origin (the middle of
    /// its bottom edge) whose tilemap holds every ledge. The ledge here spans x 0.25 to 1.75, y 4 to 4.5.
    /// </summary>
    private static GameObject RoomGround(World world)
    {
        var go = world.CreateObject("Ground");
        go.Tag = Tags.Ground;
        var map = go.AddComponent<TilemapCollider>();
        map.CellSize = RoomLayout.CellSize;
        // Cells are half a unit wide, so eleven columns make 5.5 and an origin of -2.75 centres
        // them. Columns 6 to 8 then run from -2.75 + 3 = 0.25 to -2.75 + 4.5 = 1.75, and row 8
        // from 4 to 4.5.
        map.Origin = new Vector2(-2.75f, 0f);
        map.GeometryType = TilemapGeometry.Outlines;
        var cells = new bool[11, 20];
        for (int c = 6; c <= 8; c++) cells[c, 8] = true;
        map.SetCells(cells);
        return go;
    }

    /// <summary>
    /// The whole room is one ground object, so touching it says nothing about where the contact is.
    /// The cases start beside the ledge, below it moving up at 6, and above it; only the last may
    /// ground the hero.
    /// </summary>
    [Theory]
    [InlineData("brushing the ledge's side on the way down", 0.08f, 4.3f, 0f, false)]
    [InlineData("bumping the head on its underside", 1f, 3.2f, 6f, false)]
    [InlineData("landing on top", 1f, 5f, 0f, true)]
    public void Only_a_ledge_under_the_feet_grounds_the_hero_and_refills_its_energy(string how, float x, float y, float vy, bool grounds)
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        RoomGround(run.World);
        var go = run.World.Spawn(HeroContent.Hero, new Vector3(x, y, 0f), Quaternion.Identity);
        var hero = go.GetComponent<PlayerTouch>()!;
        // The hero is put straight into mid-air play: not spawning, jumping, and with 0.2 energy,
        // so that a wrong refill would show.
        hero.isSpawning = false;
        hero.jumping = true;
        hero.energy = 0.2f;
        go.GetComponent<Rigidbody>()!.Velocity = new Vector2(0f, vy);
        bool everGrounded = false;
        for (int i = 0; i < 40; i++)
        {
            run.Step();
            // Grounding is remembered across all 40 steps, since a single grounded frame would be
            // enough to refill the energy.
            everGrounded |= hero.grounded;
        }
        Assert.True(grounds == everGrounded, $"{how}: grounded {everGrounded}");
        Assert.Equal(grounds ? hero.energyMax : 0.2f, hero.energy);
        if (grounds) Assert.Equal(4.5f, go.Transform.Position.Y, 1);
    }
}
