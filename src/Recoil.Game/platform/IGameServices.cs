namespace Recoil.Game.Platform;

/// <summary>
/// The online game services the game calls: leaderboards, achievements and their screens. Calls return
/// at once; results are only logged. Granting an achievement unlocks it outright, so asking again
/// (some rules ask every frame) changes nothing.
/// </summary>
public interface IGameServices
{
    void PostToLeaderBoard(long newScore);

    void PostToDaily(long newScore);

    /// <summary>
    /// A daily run's score with its replay, for a server that re-plays the run before it ranks it. Services
    /// that cannot verify post the score as it stands.
    /// </summary>
    void PostDailyReplay(long newScore, byte[] replay) => PostToDaily(newScore);

    /// <summary>Unlocks the achievement; the steps are accepted and not used.</summary>
    void IncrementAchievement(string id, int stepsToIncrement);

    void LoadLeaderBoardUI();

    void ShowAchievementUI();

    /// <summary>Achievements known to be unlocked (what this device granted, and what the services said).</summary>
    IReadOnlyCollection<string> Unlocked { get; }

    /// <summary>Scores this device posted, in order, with their leaderboard.</summary>
    IReadOnlyList<(string Board, long Score)> Scores { get; }
}
