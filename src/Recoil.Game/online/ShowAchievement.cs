/*
 * Maps a word to an achievement id and sends ten steps for it through PlayGamesController, which
 * does nothing when no game services are present. The match is exact and case-sensitive: "Omega"
 * grants its achievement, while "omega" gives a null id and is ignored silently.
 */
using Recoil.Engine.Core;

namespace Recoil.Game.Online;

/// <summary>Grants an achievement named by one word; called by name from animation events.</summary>
public sealed class ShowAchievement : Behaviour
{
    public void UnlockAchievement(string achievement)
    {
        string? id = achievement switch
        {
            "Crystal" => GPGSIds.achievement_energy_not_so_renewable,
            "Out of patience" => GPGSIds.achievement_out_of_patience,
            "Omega" => GPGSIds.achievement_omega_mode,
            "Agony" => GPGSIds.achievement_agony,
            "Loop" => GPGSIds.achievement_the_agony_continues,
            "Unbreakable" => GPGSIds.achievement_unbreakable,
            "Aim" => GPGSIds.achievement_higher_aims,
            "Farewell" => GPGSIds.achievement_farewell,
            _ => null,
        };
        if (id is not null) PlayGamesController.IncrementAchievement(id, 10);
    }
}
