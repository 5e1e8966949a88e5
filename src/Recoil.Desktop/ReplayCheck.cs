using System.Diagnostics;
using System.Globalization;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Desktop;

/// <summary>Re-simulates replays without a window, one fresh world each, and says whether each ends as recorded.</summary>
internal static class ReplayCheck
{
    /// <summary>0 when every replay matched; 1 when one did not, or could not be played.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        int failed = 0;
        foreach (var file in files)
        {
            var replay = ReplayFile.TryLoad(file, out var error);
            if (replay is null)
            {
                output.WriteLine(error);
                failed++;
                continue;
            }
            var clock = Stopwatch.StartNew();
            using var run = ContentWorld(replay);
            if (ReplayPlayback.Refusal(replay, run.World) is { } refusal)
            {
                output.WriteLine($"Replay \"{file}\": {refusal}");
                failed++;
                continue;
            }
            var playback = new ReplayPlayback(run.World, replay);
            playback.StepToEnd();
            bool same = playback.MatchesRecording(out var difference);
            var o = playback.Outcome();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Replay \"{file}\": {(same ? "matches" : "DIFFERS, " + difference)}: {o.Frames} frames, score {o.Score}, state {o.FinalState}, {clock.Elapsed.TotalMilliseconds:F0} ms"));
            if (!same) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Why this game cannot play the replay, or null. Asked before the window opens: a window closed
    /// before its first frame was shown can hang in the graphics driver instead of closing.
    /// </summary>
    public static string? Refusal(Replay replay)
    {
        using (var run = ContentWorld(replay))
        {
            if (ReplayPlayback.Refusal(replay, run.World) is { } refusal) return refusal;
        }
        // The window's run starts from the statics a fresh process has.
        StartOfProcess.Restore();
        return null;
    }

    // Each replay as in a fresh process, whatever the one before left in the game's statics.
    private static HeadlessRunner ContentWorld(Replay replay)
    {
        StartOfProcess.Restore();
        var run = new HeadlessRunner(replay.Start.Seed);
        run.LoadAssets();
        GameContent.Register(run.World);
        return run;
    }
}
