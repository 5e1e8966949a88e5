using Recoil.Engine.Core;

namespace Recoil.Game.Online;

/// <summary>Grants the achievement chosen by <see cref="cur"/> on its first frame.</summary>
public sealed class UnlockAchievement : Behaviour
{
    public int cur;

    /// <summary>The <see cref="cur"/> of the farewell achievement, which the end of the game grants.</summary>
    public const int Farewell = 6;

    /// <summary>The eight names of the editor's list, kept for reference (the ninth, 8, is granted all the same).</summary>
    public List<string> achievement = new();

    private static readonly string[] ByCur =
    [
        GPGSIds.achievement_agony, GPGSIds.achievement_unbreakable, GPGSIds.achievement_out_of_patience,
        GPGSIds.achievement_energy_not_so_renewable, GPGSIds.achievement_higher_aims, GPGSIds.achievement_omega_mode,
        GPGSIds.achievement_farewell, GPGSIds.achievement_the_agony_continues, GPGSIds.achievement_clockwork_death,
    ];

    protected override void Awake() => achievement = ByCur[..8].ToList();

    protected override void Start()
    {
        if ((uint)cur < ByCur.Length) PlayGamesController.IncrementAchievement(ByCur[cur], 10);
    }
}
