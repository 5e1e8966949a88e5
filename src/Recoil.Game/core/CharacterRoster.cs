using Recoil.Game.Player;

namespace Recoil.Game.Core;

/// <summary>One hero of the roster: its name, its number in the daily score, its hurt sprite and its start-of-run change.</summary>
public sealed record HeroEntry(string Name, int Code, int DamageSprite, Action<PlayerTouch?, Recoil.Engine.Physics.Rigidbody?> StartOfRun);

/// <summary>The nine heroes as data, in the order of the selection strip.</summary>
public static class CharacterRoster
{
    /// <summary>Code given to a name that matches no hero.</summary>
    public const int UnknownCode = 137;

    /// <summary>Damage sprite index meaning "keep the one in use".</summary>
    public const int KeepDamageSprite = -1;

    public static readonly IReadOnlyList<HeroEntry> Heroes =
    [
        new(CharacterNames.Standard, 137, 0, static (_, _) => Stats.energyMax *= 1.2f),
        new(CharacterNames.HardSkin, 237, 1, static (p, rb) =>
        {
            Stats.maxHP += 2f;
            if (p is not null) p.hp += 2f;
            if (rb is not null) rb.GravityScale *= 1.02f;
            Stats.gasJump *= 0.75f;
        }),
        new(CharacterNames.Wrath, 337, 2, static (_, _) => Stats.aimBoost *= 1.65f),
        new(CharacterNames.Cursed, 437, 3, static (_, _) => Stats.maxHP -= 2f),
        new(CharacterNames.Bullseye, 537, 4, static (_, _) => Stats.aimBoost *= 0.7f),
        new(CharacterNames.Energized, 637, 5, static (_, _) => Stats.firerateBoost *= 0.7f),
        new(CharacterNames.Omega, 737, KeepDamageSprite, static (_, _) => { }),
        new(CharacterNames.Undead, 837, 6, static (p, _) =>
        {
            if (p is not null) p.isUndead = true;
        }),
        new(CharacterNames.Veteran, 937, KeepDamageSprite, static (_, _) => { }),
    ];

    /// <summary>The hero of that exact roster name, or null.</summary>
    public static HeroEntry? Find(string? name)
    {
        foreach (var h in Heroes)
            if (string.Equals(h.Name, name, StringComparison.Ordinal)) return h;
        return null;
    }

    /// <summary>The hero's number in the daily score; 137 for a name that matches none.</summary>
    public static int CodeOf(string? name) => Find(name)?.Code ?? UnknownCode;
}
