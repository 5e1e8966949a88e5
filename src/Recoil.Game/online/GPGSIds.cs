/*
 * Holds the identifier strings that the game's online code passes to the score and achievement
 * services, and gathers them into two read-only lists for code that needs to walk them. The lists
 * are written out by hand from the constants, so a new identifier does not join a list until it is
 * added there too. The constants are fixed at compile time, so the lists do not depend on the
 * order of declaration.
 */
namespace Recoil.Game.Online;

/// <summary>
/// Identifiers of every achievement and leaderboard. Code names the constants only; the values are the
/// services' identifiers (on the desktop the local services use the names themselves).
/// </summary>
public static class GPGSIds
{
    /// <summary>
    /// Each value is its own literal rather than nameof, so renaming a constant leaves the
    /// identifier unchanged. The achievements are declared in the same order as the Achievements
    /// list, which puts this one at index 0.
    /// </summary>
    public const string achievement_getting_started = "achievement_getting_started";
    public const string achievement_its_hot_in_here = "achievement_its_hot_in_here";
    public const string achievement_reign_of_the_fisherking = "achievement_reign_of_the_fisherking";
    public const string achievement_its_cold_in_here_instead = "achievement_its_cold_in_here_instead";
    public const string achievement_there_is_nothing_left = "achievement_there_is_nothing_left";
    public const string achievement_world_of_greed = "achievement_world_of_greed";
    public const string achievement_bones_and_bullets = "achievement_bones_and_bullets";
    public const string achievement_freak = "achievement_freak";
    public const string achievement_agony = "achievement_agony";
    public const string achievement_unbreakable = "achievement_unbreakable";
    public const string achievement_out_of_patience = "achievement_out_of_patience";
    public const string achievement_energy_not_so_renewable = "achievement_energy_not_so_renewable";
    public const string achievement_higher_aims = "achievement_higher_aims";
    public const string achievement_omega_mode = "achievement_omega_mode";
    public const string achievement_farewell = "achievement_farewell";
    public const string achievement_the_agony_continues = "achievement_the_agony_continues";
    public const string achievement_clockwork_death = "achievement_clockwork_death";
    public const string achievement_rd = "achievement_rd";
    public const string achievement_pacifist = "achievement_pacifist";
    public const string achievement_perfect_creature = "achievement_perfect_creature";
    /// <summary>
    /// Last of the 21 achievements, at index 20 of the list.
    /// </summary>
    public const string achievement_cursed = "achievement_cursed";
    public const string leaderboard_highscores_2 = "leaderboard_highscores_2";
    /// <summary>
    /// HighscoresDisplayer starts with this board and sends the identifier with both its score
    /// requests and its replay downloads, so the two must name the same board.
    /// </summary>
    public const string leaderboard_daily = "leaderboard_daily";
    /// <summary>
    /// Not in the Leaderboards list, so a loop over that list does not reach this board; code that
    /// wants it has to name it directly.
    /// </summary>
    public const string leaderboard_highscores = "leaderboard_highscores";

    /// <summary>Every achievement, in the order of the table.</summary>
    public static readonly IReadOnlyList<string> Achievements =
    [
        achievement_getting_started, achievement_its_hot_in_here, achievement_reign_of_the_fisherking,
        achievement_its_cold_in_here_instead, achievement_there_is_nothing_left, achievement_world_of_greed,
        achievement_bones_and_bullets, achievement_freak, achievement_agony, achievement_unbreakable,
        achievement_out_of_patience, achievement_energy_not_so_renewable, achievement_higher_aims,
        achievement_omega_mode, achievement_farewell, achievement_the_agony_continues, achievement_clockwork_death,
        achievement_rd, achievement_pacifist, achievement_perfect_creature, achievement_cursed,
    ];

    /// <summary>The boards scores are posted to.</summary>
    public static readonly IReadOnlyList<string> Leaderboards = [leaderboard_highscores_2, leaderboard_daily];
}
