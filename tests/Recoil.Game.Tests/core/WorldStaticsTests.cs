/*
 * Plays three seeded worlds in a row without restoring statics, to show that state left by one run
 * does not stop the next. In each, a bot drives the hero through the first level until a wave room
 * closes its lockers or 3000 frames pass. Results are gathered as text and judged together at the
 * end, so a failure message shows how every seed fared.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;

namespace Recoil.Game.Tests.Core;

/// <summary>Worlds made one after another in one process, as the tests do, each start clean.</summary>
public sealed class WorldStaticsTests : GameTest
{
    [Fact]
    public void Seeds_played_one_after_another_in_one_process_each_lock_a_wave_room()
    {
        // No statics are put back between the runs: only what the game does itself.
        var report = new List<string>();
        foreach (int seed in new[] { 4, 5, 6 })
        {
            // The runner is disposed at the end of each pass, so one world is gone before the next
            // is made and only statics carry over.
            using var run = new HeadlessRunner(seed);
            AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
            GameContent.Register(run.World);
            run.LoadScene(LevelScenes.Level1);
            var bot = new HeroBot();
            var rooms = new List<RoomWaves>();
            int lockedAt = -1;
            for (int f = 0; f < 3000 && lockedAt < 0; f++)
            {
                bot.Drive(run.World);
                run.Step();
                // The room list is refreshed every 30 frames, starting with frame 0, while the
                // lockers of the known rooms are checked on every frame. A newly appeared room is
                // therefore noticed up to 29 frames late.
                if (f % 30 == 0)
                {
                    rooms.Clear();
                    run.World.FindObjectsOfType(rooms);
                }
                // A room counts as locked as soon as one of its lockers is enabled; setting
                // lockedAt also ends the loop.
                if (rooms.Exists(r => Array.Exists(r.roomLockers, d => d.Enabled))) lockedAt = f;
            }
            var hero = run.World.FindWithTag(Tags.Player);
            report.Add($"seed {seed}: {(hero is null ? "no hero" : "hero")}, {(lockedAt < 0 ? "no room locked" : $"locked at frame {lockedAt}")}");
        }
        Assert.True(report.TrueForAll(r => r.Contains("locked at", StringComparison.Ordinal)), string.Join("; ", report));
    }
}
