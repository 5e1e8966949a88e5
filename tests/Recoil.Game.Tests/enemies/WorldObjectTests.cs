/*
 * Checks what breakable props release and how heart capsules heal, drop hearts, place themselves
 * and turn into mimics. Props and the capsules that act by themselves are spawned from templates
 * and stepped; the healing and shooting tests call Die on a capsule directly and need no step. The
 * hero is a bare PlayerTouch made by SpawnHero, which capsules reach through the static
 * PlayerTouch.instance, so it has to exist before a capsule acts. Stats holds static values that
 * the healing test sets or compares with their earlier state.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Enemies;

public sealed class WorldObjectTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 11);

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_prop_spawned_without_health_breaks_on_its_first_frame_and_releases_its_object()
    {
        // Filled by the orb's build callback, so it stays null until the prop really spawns its
        // object.
        GameObject? released = null;
        var orb = new Template("Orb", go => released = go);
        var prop = run.World.Spawn(new Template("Crate", go =>
        {
            var p = go.AddComponent<PropBehaviour>();
            p.hp = 0f;
            p.spawnObject = orb;
        }), new Vector3(2f, 3f, 0f), Angles.FromZDegrees(90f));
        run.Step();
        Assert.True(prop.IsDestroyed);
        Assert.NotNull(released);
        // Without a spawn point the object appears at the prop's own position, here (2, 3, 0).
        Assert.Equal(new Vector3(2f, 3f, 0f), released!.Transform.Position);
    }

    [Fact]
    public void A_prop_with_a_spawn_point_releases_there_unturned()
    {
        GameObject? released = null;
        var orb = new Template("Orb", go => released = go);
        var prop = run.World.Spawn(new Template("Crate", go =>
        {
            var p = go.AddComponent<PropBehaviour>();
            p.hp = 2f;
            p.spawnObject = orb;
            var sp = go.World.CreateChild(go, "SpawnPoint");
            // The prop is turned by 45 degrees, so this point lies about 0.71 above it in the
            // world, not 1. The object must appear there but without the turn.
            sp.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            p.spawnPoint = sp;
        }), Vector3.Zero, Angles.FromZDegrees(45f));
        // The prop first lives through a frame with its health at 2, so the release comes from the
        // loss that follows.
        run.Step();
        prop.GetComponent<PropBehaviour>()!.hp -= 2f;
        run.Step();
        Assert.NotNull(released);
        Assert.Equal(Quaternion.Identity, released!.Transform.Rotation);
        Assert.Equal(prop.Transform.TransformPoint(new Vector3(0f, 1f, 0f)).Y, released.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Makes a hero without its usual body or scene and sets the static instance by hand. The
    /// health values are written after AddComponent, so they replace whatever the component set up
    /// when it was added.
    /// </summary>
    private PlayerTouch SpawnHero(float hp, float hpmax, bool undead)
    {
        var go = run.World.CreateObject("Hero");
        go.Tag = "Player";
        var p = go.AddComponent<PlayerTouch>();
        p.hp = hp;
        p.hpmax = hpmax;
        p.isUndead = undead;
        PlayerTouch.instance = p;
        return p;
    }

    [Theory]
    [InlineData(true, 3f, 4f)]
    [InlineData(false, 3f, 3f)]
    public void Touching_a_heart_capsule_heals_two_plus_the_boost_and_raises_an_undead_heros_maximum(bool undead, float hpmax, float expectedMax)
    {
        // Healing is 2 + 0.5, so a hero at 1 ends at 3.5. The living hero keeps 3.5 even over its
        // maximum of 3, while the undead one has its maximum raised from 3 to 4.
        Stats.boostHealing = 0.5f;
        var p = SpawnHero(1f, hpmax, undead);
        p.onDeathCooldown = true;
        var capsule = run.World.CreateObject("Medikit").AddComponent<HeartCapsule>();
        // Remembered because the static maximum must move by the same amount as the hero's own: 1
        // for the undead hero, 0 for the living one.
        float statsMax = Stats.maxHP;
        capsule.Die(false);
        Assert.Equal(3.5f, p.hp);
        Assert.Equal(expectedMax, p.hpmax);
        Assert.Equal(statsMax + (expectedMax - hpmax), Stats.maxHP);
        Assert.False(p.onDeathCooldown);
    }

    [Fact]
    public void Shooting_a_heart_capsule_drops_two_hearts_and_heals_nobody()
    {
        var p = SpawnHero(1f, 4f, false);
        var heart = new Template("Heart", go => go.Tag = "Heart");
        var capsule = run.World.CreateObject("Medikit").AddComponent<HeartCapsule>();
        capsule.heart = heart;
        // The argument tells a shot from a touch: true drops hearts, false heals the hero.
        capsule.Die(true);
        Assert.Equal(2, run.World.CountWithTag("Heart"));
        Assert.Equal(1f, p.hp);
    }

    [Fact]
    public void A_heart_capsule_does_nothing_while_the_game_shuts_down()
    {
        var p = SpawnHero(1f, 4f, false);
        var capsule = run.World.CreateObject("Medikit").AddComponent<HeartCapsule>();
        // Has to come before Die, which would otherwise heal the hero from 1.
        run.World.NotifyQuit();
        capsule.Die(false);
        Assert.Equal(1f, p.hp);
    }

    /// <summary>
    /// The first case fails on the number of rooms although they are high enough. The second has
    /// five rooms, but a height of exactly 10 does not count as above the start; 10.5 does.
    /// </summary>
    [Theory]
    [InlineData(4, 20f, false)]
    [InlineData(5, 10f, false)]
    [InlineData(5, 10.5f, true)]
    public void A_heart_capsule_hides_until_the_level_has_five_rooms_above_the_start(int rooms, float roomY, bool placed)
    {
        for (int i = 0; i < rooms; i++)
        {
            var r = run.World.CreateObject("Room" + i);
            r.Tag = "Room";
            r.Transform.Position = new Vector3(0f, roomY, 0f);
        }
        var capsule = run.World.Spawn(new Template("Capsule", go => go.AddComponent<HeartCapsule>().isCapsule = true));
        run.Step(20);
        var hc = capsule.GetComponent<HeartCapsule>()!;
        Assert.Equal(placed, hc.setted);
        if (placed)
        {
            // A placed capsule lies within two units of the rooms' shared position on both axes.
            Assert.InRange(capsule.Transform.Position.Y, roomY - 2f, roomY + 2f);
            Assert.InRange(capsule.Transform.Position.X, -2f, 2f);
        }
        else
        {
            // A capsule that found no place stays where it was spawned.
            Assert.Equal(Vector3.Zero, capsule.Transform.Position);
        }
    }

    [Fact]
    public void A_heart_capsule_becomes_a_mimic_only_for_a_hero_past_level_one()
    {
        var p = SpawnHero(4f, 4f, false);
        var mimic = new Template("Mimic", go => go.Tag = "Enemy");
        Template capsuleT = new("Capsule", go =>
        {
            var h = go.AddComponent<HeartCapsule>();
            h.isCapsule = true;
            // A chance of 1 takes luck out of the test, so only the hero's level decides.
            h.mimicChance = 1f;
            h.mimic = mimic;
        });
        var first = run.World.Spawn(capsuleT);
        run.Step();
        Assert.False(first.IsDestroyed);
        Assert.Equal(0, run.World.CountWithTag("Enemy"));
        p.level = 2;
        var second = run.World.Spawn(capsuleT);
        run.Step();
        Assert.True(second.IsDestroyed);
        // The first capsule is still in the world during this step. A count of one shows that it
        // did not turn as well when the hero's level rose.
        Assert.Equal(1, run.World.CountWithTag("Enemy"));
    }
}
