using Recoil.Engine.Input;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Content;

// What the bot picks as a player picks: the level-up card, and which weapon stands are worth the swap.
public sealed partial class HeroBot
{
    /// <summary>
    /// The cards the bot takes first, best first: more health, a faster gun (its kicks lift the
    /// hero, its shots clear rooms), more hearts and energy, then hits that cost less and harder
    /// shots. A card not named here comes after all of them.
    /// </summary>
    private static readonly string[] CardPreference =
    [
        "Spaghetti", "Cannon Head", "Golden Apple", "Chili", "Lucky Guy", "Battery", "EMP BURST", "Double Barrel",
        "Immortal", "Scary Presence", "Antibodies", "Gas", "Anger In A Bottle", "Happiness", "Ghost essence",
        "Zombie", "Explosive Shots", "Rubber bullets", "Homing Bolts", "Blood Drinker", "Super Hot", "Gun body",
    ];

    /// <summary>
    /// The weapons the bot plays best, best first: what climbs on its kicks and hits what is below
    /// with a spread. One that fires seldom (bolts, beams, rockets) or only close by (blades) leaves
    /// it short of ledges; such a weapon, like one not named, comes after all of these.
    /// </summary>
    private static readonly string[] WeaponPreference =
    [
        "PEA SHOTGUN", "SHOTGUN", "AUTO SHOTGUN", "DOOM SHOTGUN", "ZAPPER", "BURST RIFLE", "PLASMA BURST", "PISTOL",
    ];

    /// <summary>Where <paramref name="name"/> stands in <paramref name="order"/>: 0 the best; every name it leaves out shares the last place.</summary>
    private static int Rank(string[] order, string name)
    {
        int rank = Array.IndexOf(order, name);
        return rank < 0 ? order.Length : rank;
    }

    /// <summary>
    /// Whether a stand is worth walking into: its label names a weapon the bot plays better than
    /// the one in its hand, and it will give it (a cursed gun is swapped only for another cursed one).
    /// </summary>
    private bool WorthSwapping(WeaponChanger stand)
    {
        var held = hero!.Gun();
        if (held is { cursed: true } && !stand.isCursed) return false;
        return Rank(WeaponPreference, stand.OfferName) < Rank(WeaponPreference, held?.weaponName ?? "");
    }

    /// <summary>Frames between two steps of the cursor, so each is a new press the screen can show.</summary>
    private const int CardStep = 10;

    private PowerUpSelector? cards;
    private int cardFrames;

    /// <summary>
    /// On the level-up screen: a look at the three cards, the cursor stepped with A or D to the one
    /// rated best, then Space until it is taken.
    /// </summary>
    private InputActions ChooseCard(PowerUpSelector screen)
    {
        if (screen != cards)
        {
            cards = screen;
            cardFrames = 0;
        }
        cardFrames++;
        spaceDown = false;
        phase = Phase.Ground;
        Doing = "taking a card";
        // One frame down, then up again, so every press is a new one.
        if (cardFrames < 20 || cardFrames % CardStep != 0) return InputActions.None;
        int want = BestCard(screen), at = screen.currentIntSelected, count = screen.maxPull + 1;
        if (want >= 0 && want != at)
            return (want - at + count) % count == 1 ? InputActions.Right : InputActions.Left;
        return cardFrames >= 75 ? InputActions.Jump : InputActions.None;
    }

    /// <summary>Where a card stands in the bot's order of preference: 0 the best; every card it does not name shares the last place.</summary>
    public static int CardRank(string abilityName) => Rank(CardPreference, abilityName);

    /// <summary>The slot of the dealt card ranked best (the first of equals); -1 with none dealt.</summary>
    private static int BestCard(PowerUpSelector screen)
    {
        int best = -1, bestRank = int.MaxValue;
        for (int i = 0; i < screen.created.Length && i <= screen.maxPull; i++)
        {
            if (screen.created[i]?.GetComponent<PowerUpHandler>() is not { } card) continue;
            int rank = CardRank(card.abilityName);
            if (rank < bestRank) { bestRank = rank; best = i; }
        }
        return best;
    }
}
