/*
 * Checks what reaches a gamepad's motors when the hero is caught in an explosion. PadSink stands
 * in for the pad and records each pattern played, while InRange builds a run with that pad, stores
 * the vibration option if one is given, and hands over to Landed to bring the hero to the ground.
 * Each test then spawns a hostile explosion on the hero, waits for lost health and looks at the
 * record, or at the error log when there is no pad.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Presentation;

namespace Recoil.Game.Tests.Presentation;

public sealed class RumbleTests : GameTest
{
    private sealed class PadSink : IRumble
    {
        /// <summary>
        /// Each pattern is copied to an array, because a span cannot be stored in a list.
        /// </summary>
        public readonly List<RumbleStep[]> Played = new();
        public void Play(ReadOnlySpan<RumbleStep> steps) => Played.Add(steps.ToArray());
    }

    private static (HeadlessRunner Run, PadSink Pad, PlayerTouch Hero) InRange(bool? vibration)
    {
        var pad = new PadSink();
        var run = Fixtures.WithContent(3, pad);
        // With null no options are saved at all, which tests the behaviour of a player who has
        // never opened the options. It must be the same as with vibration on.
        if (vibration is { } on) OptionsSystem.SaveOptions(0.5f, on, 1f);
        return (run, pad, Landed(run));
    }

    private static PlayerTouch Landed(HeadlessRunner run)
    {
        run.LoadScene(HeroScenes.FiringRange);
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        run.StepUntil(() => hero is { isSpawning: false, grounded: true }, 600, "the hero's landing");
        return hero;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(null)]
    public void A_hurt_and_an_explosion_rumble_the_pad_with_their_own_motor_strengths(bool? stored)
    {
        var (run, pad, hero) = InRange(stored);
        using var _r = run;
        Assert.Empty(pad.Played);

        // An enemy explosion on the hero: the blast rumbles, and the hurt after it.
        run.World.Spawn(EffectContent.ExplosionMediumHostile, hero.Transform.Position);
        run.StepUntil(() => hero.hp < hero.hpmax, 120, "the hurt");
        run.Step(2);

        // Order and count both matter: the blast comes first, the hurt second, and a third entry
        // would mean that one event rumbled twice.
        Assert.Equal(Vibrator.Explosion, pad.Played[0]);
        Assert.Contains(pad.Played, p => p.SequenceEqual(Vibrator.Hurt));
        Assert.Equal(2, pad.Played.Count);
        Assert.True(Vibrator.Explosion[0].Left > Vibrator.Explosion[0].Right, "an explosion is the heavy motor's");
    }

    [Fact]
    public void With_vibration_off_in_the_options_nothing_reaches_the_pad()
    {
        var (run, pad, hero) = InRange(vibration: false);
        using var _r = run;
        run.World.Spawn(EffectContent.ExplosionMediumHostile, hero.Transform.Position);
        run.StepUntil(() => hero.hp < hero.hpmax, 120, "the hurt");
        run.Step(2);
        Assert.Empty(pad.Played);
    }

    [Fact]
    public void Without_a_pad_a_hurt_is_only_a_hurt()
    {
        using var run = Fixtures.WithContent(3);
        var hero = Landed(run);
        run.World.Spawn(EffectContent.ExplosionMediumHostile, hero.Transform.Position);
        run.StepUntil(() => hero.hp < hero.hpmax, 120, "the hurt");
        // Both overloads are called directly as well, so the single duration and the pattern are
        // each tried with no pad to play them.
        Vibrator.Vibrate(35);
        Vibrator.Vibrate([0, 50, 20, 50], -1);
        Assert.Empty(run.Errors);
    }
}
