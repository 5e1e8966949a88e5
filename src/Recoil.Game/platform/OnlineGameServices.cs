using System.Collections.Concurrent;
using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Game.Online;

namespace Recoil.Game.Platform;

/// <summary>
/// The game services over our server. Calls return at once; their results are logged on the main thread at
/// the end of a frame, with the lines the game has always written. An achievement already unlocked or on
/// its way is not asked for again, because some rules grant every frame.
/// </summary>
public sealed class OnlineGameServices : IGameServices
{
    private readonly World world;
    private readonly ConcurrentQueue<Action> completions = new();
    private readonly HashSet<string> unlocked = new(StringComparer.Ordinal);
    private readonly HashSet<string> asking = new(StringComparer.Ordinal);
    private readonly List<(string Board, long Score)> scores = new();
    private int pending;

    public OnlineGameServices(World world, ServicesClient client)
    {
        this.world = world;
        Client = client;
        world.FrameEnded += Pump;
        // What the player unlocked on earlier starts (or other devices) shows on the achievements screen.
        RefreshAchievements();
    }

    public ServicesClient Client { get; }

    public IReadOnlyCollection<string> Unlocked => unlocked;

    public IReadOnlyList<(string Board, long Score)> Scores => scores;

    public int LeaderboardScreensShown { get; private set; }

    public int AchievementScreensShown { get; private set; }

    /// <summary>Requests sent and not yet answered (tests wait on it).</summary>
    public int Pending => pending;

    public void PostToLeaderBoard(long newScore) => Post(GPGSIds.leaderboard_highscores_2, newScore);

    public void PostToDaily(long newScore) => Post(GPGSIds.leaderboard_daily, newScore);

    /// <summary>
    /// Off for the game's own in-process server: re-playing a run there would share the game's statics with the
    /// run being played, and a player's own machine vouches for nothing.
    /// </summary>
    public bool VerifiesReplays { get; set; } = true;

    /// <summary>The server ranks what the re-played run reaches; a refusal is one line, and the replay stays in the data folder.</summary>
    public void PostDailyReplay(long newScore, byte[] replay)
    {
        if (!VerifiesReplays)
        {
            PostToDaily(newScore);
            return;
        }
        scores.Add((GPGSIds.leaderboard_daily, newScore));
        Track(Client.VerifyReplay(GPGSIds.leaderboard_daily, replay), verdict => world.Log.Info(verdict.Kind switch
        {
            VerdictKind.Verified => "Leaderboard aggiornata con successo (run verified)",
            VerdictKind.StillVerifying => "The daily score is still being verified on the server; it is ranked once its replay ends as recorded.",
            _ => $"The daily score was not verified ({verdict.Reason}); its replay stays in the data folder.",
        }));
    }

    public void IncrementAchievement(string id, int stepsToIncrement)
    {
        if (string.IsNullOrEmpty(id) || unlocked.Contains(id) || !asking.Add(id)) return;
        Track(Client.Unlock(id), reply =>
        {
            asking.Remove(id);
            if (!reply.Ok) return;
            unlocked.Add(id);
            world.Log.Info("Achievement Sbloccato");
        });
    }

    public void LoadLeaderBoardUI() => LeaderboardScreensShown++;

    public void ShowAchievementUI() => AchievementScreensShown++;

    /// <summary>Reads which achievements the server already holds for this player.</summary>
    public void RefreshAchievements() => Track(Client.UnlockedAchievements(), set =>
    {
        if (set is not null) unlocked.UnionWith(set);
    });

    /// <summary>Runs <paramref name="done"/> with the task's result on the main thread, at the end of the frame it is seen in.</summary>
    public void Track<T>(Task<T> task, Action<T> done)
    {
        Interlocked.Increment(ref pending);
        task.ContinueWith(t =>
        {
            completions.Enqueue(() =>
            {
                Interlocked.Decrement(ref pending);
                if (t.IsCompletedSuccessfully) done(t.Result);
                else world.Log.Error("Services call failed: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
            });
        }, TaskScheduler.Default);
    }

    private void Post(string board, long score)
    {
        scores.Add((board, score));
        Track(Client.PostScore(board, score), reply =>
            world.Log.Info(reply.Ok ? "Leaderboard aggiornata con successo" : "Leaderboard NON aggiornata"));
    }

    private void Pump()
    {
        while (completions.TryDequeue(out var action)) action();
    }
}
