/*
 * Builds the smallest world in which a hero can act: a tagged hero object, a hand under it and a
 * gun under the hand, stepped once so that the components have run their first frame. Tests then
 * set fields on Hero or Gun and step Run, which the fixture owns and disposes.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Player;

/// <summary>A hero on a bare object (no body, no sprite) holding a weapon that fires a plain bullet.</summary>
internal sealed class HeroFixture : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly PlayerTouch Hero;
    public readonly WeaponHandler Gun;

    public static readonly Template Bullet = new("TestBullet", root =>
    {
        var b = root.AddComponent<BulletHandler>();
        b.speed = 1f;
        b.lifeTime = 5f;
    });

    public static readonly Template Marker = new("Marker", _ => { });

    public HeroFixture(Action<WeaponHandler>? weapon = null)
    {
        var world = Run.World;
        var go = world.CreateObject("Hero");
        go.Tag = "Player";
        Hero = go.AddComponent<PlayerTouch>();
        // Skips the spawning phase, during which the hero does not walk.
        Hero.isSpawning = false;
        Hero.textEmpty = Marker;
        Hero.emptyParticles = Marker;
        var hand = world.CreateChild(go, "WeaponHand");
        hand.Tag = "WeaponHand";
        var gun = world.CreateChild(hand, "Gun");
        gun.Tag = "Gun";
        Gun = gun.AddComponent<WeaponHandler>();
        Gun.bullet = Bullet;
        Gun.energyCost = 0.1f;
        Gun.firerateMax = 0.2f;
        // Runs after the defaults and before the first step, so a test can override any weapon
        // value in time for the first frame.
        weapon?.Invoke(Gun);
        Run.Step();
    }

    /// <summary>Airborne after a jump, ready to fire.</summary>
    public void Airborne()
    {
        Hero.grounded = false;
        Hero.jumping = true;
    }

    public int Bullets() => Run.World.CountWithTag(BulletHandler.FriendlyTag);

    public Vector3 Position => Hero.Transform.Position;

    public void Dispose() => Run.Dispose();
}
