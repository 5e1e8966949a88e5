/*
 * Checks that the hero's experience catcher stays with him when physics, and not code, moves him.
 * A kinematic lift carries the hero up ten units, the catcher's height is compared with his, and a
 * small orb spawned beside him must raise his experience by one.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Progression;

public sealed class CatcherTests : GameTest
{
    [Fact]
    public void The_hero_carried_ten_units_up_still_catches_an_orb_where_it_stands()
    {
        using var run = new HeadlessRunner(seed: 3);
        var world = run.World;
        GameContent.Register(world);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        // A lift carries the hero up: its own body moves it by physics, not by code.
        var lift = world.CreateObject("Lift");
        // The box is 0.5 high and centred at -0.25, so its top lies at 0, where the hero is
        // spawned.
        lift.Transform.Position = new Vector3(0f, -0.25f, 0f);
        var liftBody = lift.AddComponent<Rigidbody>();
        liftBody.IsKinematic = true;
        lift.AddComponent<BoxCollider>().Size = new Vector2(3f, 0.5f);
        var hero = world.Spawn(HeroContent.Hero, Vector3.Zero, Quaternion.Identity);
        var touch = hero.GetComponent<PlayerTouch>()!;
        run.Step(30);
        liftBody.Velocity = new Vector2(0f, 5f);
        // At 5 units a second the climb takes about 2 seconds, or 120 steps; the limit allows
        // twice that.
        run.StepUntil(() => hero.Transform.Position.Y >= 10f, 240, "the hero ten units up");
        liftBody.Velocity = Vector2.Zero;
        Assert.Equal(hero.Transform.Position.Y, hero.Find("ExpCatcher")!.Transform.Position.Y, 3);

        float exp = touch.exp;
        world.Spawn(WorldObjectContent.OrbSmall, hero.Transform.Position + new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        run.Step(5);

        Assert.Equal(exp + 1f, touch.exp);
    }
}
