using Recoil.Game.Online;
using Recoil.Server.Storage;

namespace Recoil.Server.Endpoints;

/// <summary>
/// Re-plays posted replays after their post has been answered, oldest first, one at a time in this process.
/// The queue is the replays table: several server processes share it, each claiming one replay at a time,
/// and a claim left by a process that stopped is taken over once it is stale.
/// </summary>
public sealed class ReplayQueue(GameStore store, ILogger<ReplayQueue> log) : BackgroundService
{
    /// <summary>How often the table is looked at without a post to this process (replays posted to another, or left over).</summary>
    public static readonly TimeSpan Sweep = TimeSpan.FromSeconds(5);

    /// <summary>Longer than the longest run a replay may hold takes to re-play.</summary>
    public static readonly TimeSpan Stale = TimeSpan.FromMinutes(30);

    private readonly SemaphoreSlim posted = new(0, 1);

    /// <summary>A replay was posted here: look at once instead of at the next sweep.</summary>
    public void Wake()
    {
        try
        {
            posted.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already woken.
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Drain(stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or FormatException)
            {
                // The database is away or a row is damaged: the next sweep tries again.
                log.LogError("Replay queue: {Error}", ex.Message);
            }
            try
            {
                await posted.WaitAsync(Sweep, stopping);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// The day a verified run is ranked on: a daily run on the board of its own day, the levels it was played
    /// on, when it is posted that day or the next (a run that went past midnight); null with the reason for a
    /// run that is no daily or is older.
    /// </summary>
    public static string? RankDay(string board, string postedDay, Game.Persistence.ReplayStart start, out string reason)
    {
        reason = "";
        if (board != GPGSIds.leaderboard_daily) return postedDay;
        if (!start.Daily)
        {
            reason = "not a daily run";
            return null;
        }
        var style = System.Globalization.CultureInfo.InvariantCulture;
        if (!DateOnly.TryParseExact(start.DailyDate, Game.Screens.RunCode.DailyDateFormat, style, System.Globalization.DateTimeStyles.None, out var played)
            || !DateOnly.TryParseExact(postedDay, "yyyy-MM-dd", style, System.Globalization.DateTimeStyles.None, out var posted))
        {
            reason = "a daily run without its day";
            return null;
        }
        var runDay = start.DailyDate;
        if (played == posted || played == posted.AddDays(-1)) return runDay;
        reason = $"a daily run of {runDay}, posted on {postedDay}";
        return null;
    }

    private async Task Drain(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            var (job, raced) = await store.ClaimReplay(Stale);
            if (job is null)
            {
                if (raced) continue;
                return;
            }
            Verdict verdict;
            try
            {
                verdict = await ReplayVerifier.Verify(job.Data, stopping);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                verdict = new Verdict(null, false, 0, "could not verify: the re-play failed (" + ex.Message + ")", TimeSpan.Zero);
            }
            string reason = verdict.Reason, day = job.Day;
            if (verdict.Verified && RankDay(job.Board, job.Day, verdict.Replay!.Start, out reason) is { } runDay) day = runDay;
            bool ranked = verdict.Verified && reason.Length == 0;
            await store.FinishReplay(job, ranked, verdict.Score, reason, ranked ? ReplayVerifier.BoardValue(job.Board, verdict) : 0, day);
            log.LogInformation("Replay {Id}: {Verdict} in {Ms} ms", job.Id, ranked ? "verified" : "refused (" + reason + ")", (long)verdict.Took.TotalMilliseconds);
        }
    }
}
