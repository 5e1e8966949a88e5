using Recoil.Engine.Core;

namespace Recoil.Game.Weapons;

/// <summary>The weapon templates by tier, on the run-flow object; weapon pickups draw from it.</summary>
public sealed class WeaponManager : Behaviour
{
    public Template[] T1 = [];
    public Template[] T2 = [];
    public Template[] T3 = [];
    public Template[] T4 = [];
    public Template[] T5 = [];
    public Template? expCapsule;

    /// <summary>The tier array for a rarity: T1 for 0 up to T5 for 4 and 5.</summary>
    public Template[] ForRarity(int rarity) => Math.Clamp(rarity, 0, 5) switch
    {
        0 => T1,
        1 => T2,
        2 => T3,
        3 => T4,
        _ => T5,
    };
}
