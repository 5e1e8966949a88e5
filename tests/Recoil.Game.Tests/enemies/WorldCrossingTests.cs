using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Enemies;

/// <summary>
/// From a world's last level, through its boss, into the next world's first: keys found by the
/// bot's search, then played again on a fresh world through the input state alone.
/// </summary>
public sealed class WorldCrossingTests(ITestOutputHelper output) : GameTest
{
    [Theory]
    // from, to, seed (one the search crossed on when this was written: 1-2 in 4 attempts, 2-2 in 5;
    // of seeds 1-34 the search crossed 1-2 on 18, 19 and 30 within 40 attempts; the bot that keeps
    // clear of bodies beside it crossed 1-2 on 19 of those three, and 2-2 on 11 and 14, not on 1-8;
    // the bot that goes past bodies once its climb stalls crosses 1-2 on 30 in 20 attempts, not on
    // 1-5, 18 or 19, and 2-2 on 14 in 2, on 1 and 3, not on 2, 6 or 11; once a turn on the floor no
    // longer lifted the hero off it, 1-2 still crosses on 30, and 2-2 on 8 in 1 attempt, on 3, 4, 6,
    // 10, 11 and 15, not on 1, 2, 5, 12, 14, 17 or 20; the bot that also reads the stands and keeps
    // off spikes crosses 1-2 on 30 in 29 attempts, not on 8, 11, 12 or 19, and 2-2 on 14 in 22, on 1,
    // 3, 6 and 15, not on 8), what arriving grants
    [InlineData(LevelScenes.Level2, LevelScenes.Level3, 30, GPGSIds.achievement_reign_of_the_fisherking)]
    [InlineData(LevelScenes.Level4, LevelScenes.Level5, 14, GPGSIds.achievement_there_is_nothing_left)]
    public void Keys_take_the_hero_from_a_worlds_last_level_through_its_boss_into_the_next_worlds_first(string from, string to, int seed, string arrival)
    {
        var found = InputSearch.Find(seed, from, to, maxFrames: 40_000, maxAttempts: 40);
        output.WriteLine(found.ToString());
        Assert.True(found.Found, found.ToString());

        // Played again on a fresh world, keys alone: the same way, the boss beaten on it.
        bool bossFought = false, bossLeft = false;
        int arrived = -1;
        using var run = InputSearch.Replay(seed, from, found.Keys, after: 120, (r, frame) =>
        {
            var w = r.World;
            if (w.ActiveSceneName == from)
            {
                bool alive = false;
                // A boss whose health is spent is beaten: its way out opens that frame, before its body goes.
                foreach (var e in w.FindAllWithTag(Tags.Enemy))
                    alive |= e.GetComponent<EnemyMovement>() is { isBoss: true, hp: > 0f };
                bossFought |= alive;
                bossLeft = alive;
            }
            if (arrived < 0 && w.ActiveSceneName == to) arrived = frame + 1;
        });
        output.WriteLine($"replayed: in {to} at frame {arrived}; boss fought {bossFought}, alive when the hero left {bossLeft}");
        Assert.Equal(found.Frames, arrived);
        Assert.Equal(to, run.World.ActiveSceneName);
        Assert.False(PlayerTouch.instance!.dead);
        Assert.True(bossFought && !bossLeft, $"boss fought {bossFought}, alive when the hero left {bossLeft}");
        var services = (LocalGameServices)run.World.Services.Get<IGameServices>()!;
        Assert.Contains(arrival, services.Unlocked);
        Assert.DoesNotContain(run.Errors, e => e != "File non trovato.");
    }
}
