using Recoil.Engine.IO;
using Recoil.Game.Online;

namespace Recoil.Game.Platform;

/// <summary>
/// Offline game services: remembers what was asked, so play without an account and tests behave the
/// same. Repeated requests only count up (no allocation), because some rules ask every frame.
/// </summary>
public sealed class LocalGameServices(Log? log = null) : IGameServices
{
    private readonly Dictionary<string, int> achievementRequests = new(StringComparer.Ordinal);
    private readonly List<(string Board, long Score)> scores = new();

    /// <summary>Achievements unlocked so far.</summary>
    public IReadOnlyCollection<string> Unlocked => achievementRequests.Keys;

    /// <summary>Scores posted, in order, with their leaderboard.</summary>
    public IReadOnlyList<(string Board, long Score)> Scores => scores;

    public int LeaderboardScreensShown { get; private set; }

    public int AchievementScreensShown { get; private set; }

    /// <summary>How many times the achievement was asked for.</summary>
    public int Requests(string id) => achievementRequests.GetValueOrDefault(id);

    public void IncrementAchievement(string id, int stepsToIncrement)
    {
        if (string.IsNullOrEmpty(id)) return;
        ref int count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(achievementRequests, id, out bool existed);
        count++;
        if (!existed) log?.Info("Achievement Sbloccato");
    }

    public void PostToLeaderBoard(long newScore) => Post(GPGSIds.leaderboard_highscores_2, newScore);

    public void PostToDaily(long newScore) => Post(GPGSIds.leaderboard_daily, newScore);

    public void LoadLeaderBoardUI() => LeaderboardScreensShown++;

    public void ShowAchievementUI() => AchievementScreensShown++;

    private void Post(string board, long score)
    {
        scores.Add((board, score));
        log?.Info("Leaderboard aggiornata con successo");
    }
}
