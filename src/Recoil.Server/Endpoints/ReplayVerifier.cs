using System.Diagnostics;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Screens;

namespace Recoil.Server.Endpoints;

/// <summary>What re-playing a posted run came to: the replay if it could be read, whether it ended as recorded, and why not.</summary>
public sealed record Verdict(Replay? Replay, bool Verified, long Score, string Reason, TimeSpan Took);

/// <summary>
/// Re-simulates a posted replay headless with the same game assemblies. The game keeps run state in
/// statics, so one replay runs at a time, each from the game's start-of-process statics.
/// A run from another platform is "could not verify", never "cheated": sines may round otherwise there.
/// </summary>
public static class ReplayVerifier
{
    private static readonly SemaphoreSlim One = new(1, 1);

    public static async Task<Verdict> Verify(byte[] bytes, CancellationToken cancel)
    {
        await One.WaitAsync(cancel);
        try
        {
            return await Task.Run(() => Run(bytes), cancel);
        }
        finally
        {
            One.Release();
        }
    }

    private static Verdict Run(byte[] bytes)
    {
        var clock = Stopwatch.StartNew();
        Replay replay;
        try
        {
            replay = ReplayFile.Read(bytes);
        }
        catch (ReplayFormatException ex)
        {
            return new Verdict(null, false, 0, "the replay cannot be read: " + ex.Message, clock.Elapsed);
        }
        if (replay.Start.Platform != SimulationVersion.Platform)
            return new Verdict(replay, false, 0, $"could not verify: recorded on {replay.Start.Platform}, this server runs {SimulationVersion.Platform}", clock.Elapsed);
        StartOfProcess.Restore();
        using var run = new HeadlessRunner(replay.Start.Seed);
        run.LoadAssets();
        GameContent.Register(run.World);
        if (ReplayPlayback.Refusal(replay, run.World) is { } refusal) return new Verdict(replay, false, 0, "could not verify: " + refusal, clock.Elapsed);
        var playback = new ReplayPlayback(run.World, replay);
        playback.StepToEnd();
        bool same = playback.MatchesRecording(out var difference);
        long score = playback.Outcome().Score;
        return new Verdict(replay, same, score, same ? "" : "the re-played run ended otherwise: " + difference, clock.Elapsed);
    }

    /// <summary>The value a verified run goes onto a board with: on the daily board the score with the hero's code after it.</summary>
    public static long BoardValue(string board, Verdict v) =>
        board == Game.Online.GPGSIds.leaderboard_daily ? DeathScreenHandler.DailyScore(v.Score, v.Replay!.Start.Hero) : v.Score;
}
