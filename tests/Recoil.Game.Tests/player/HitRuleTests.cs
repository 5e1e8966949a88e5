/*
 * Checks the rule inside TakeHit by calling it directly, with no world step in between.
 */
using Recoil.Engine.Hosting;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

public sealed class HitRuleTests : GameTest
{
    [Fact]
    public void A_hit_counts_only_while_the_hero_is_vulnerable_and_alive()
    {
        using var run = new HeadlessRunner();
        var p = run.World.CreateObject("Hero").AddComponent<PlayerTouch>();
        p.isSpawning = false;
        p.hp = 3;
        Assert.True(p.TakeHit(1));
        Assert.True(p.isInv);
        Assert.Equal(2, p.hp);
        Assert.False(p.TakeHit(1));
        Assert.Equal(2, p.hp);
        // Without a step no timer clears isInv, so clearing it by hand leaves zero health as the
        // reason for refusal.
        p.isInv = false;
        p.hp = 0;
        Assert.False(p.TakeHit(1));
        Assert.Equal(0, p.hp);
    }
}
