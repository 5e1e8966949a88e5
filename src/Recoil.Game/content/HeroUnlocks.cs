using Recoil.Engine.Core;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Screens;

namespace Recoil.Game.Content;

/// <summary>
/// Which hero unlocks when, matching the hints on the selection strip: leaving a level unlocks the
/// hero of that level ("Clear 1-2."), reaching any secret level unlocks BULLSEYE ("Reach ???"),
/// breaking the omega capsule unlocks OMEGA. CURSED comes with the first death, on the hero itself.
/// </summary>
public static class HeroUnlocks
{
    /// <summary>The hero unlocked by leaving the level of that number, or null.</summary>
    public static string? HeroForCleared(string levelNumb) => levelNumb switch
    {
        "1-2" => CharacterNames.HardSkin,
        "2-2" => CharacterNames.Wrath,
        "3-2" => CharacterNames.Energized,
        "4-2" => CharacterNames.Undead,
        "4-?" => CharacterNames.Veteran,
        _ => null,
    };

    /// <summary>The hero unlocked by entering the level of that number, or null: the secret levels ("1-?"), not the level-up room ("?-?").</summary>
    public static string? HeroForReached(string levelNumb)
        => levelNumb.Length == 3 && levelNumb[0] != '?' && levelNumb.EndsWith("-?", StringComparison.Ordinal) ? CharacterNames.Bullseye : null;

    public static Template? Cleared(string levelNumb) => HeroForCleared(levelNumb) is { } hero ? Unlocker(hero) : null;

    public static Template? Reached(string levelNumb) => HeroForReached(levelNumb) is { } hero ? Unlocker(hero) : null;

    /// <summary>
    /// The hero's unlocker. It outlives a scene switch, so a level exit can spawn it on the frame the
    /// next scene is asked for; it unlocks and shows itself there.
    /// </summary>
    public static Template Unlocker(string hero) => Unlockers.TryGetValue(hero, out var t)
        ? t
        : throw new ArgumentException($"\"{hero}\" is not a hero of the roster.", nameof(hero));

    private static readonly Dictionary<string, Template> Unlockers = BuildUnlockers();

    private static Dictionary<string, Template> BuildUnlockers()
    {
        var result = new Dictionary<string, Template>(StringComparer.Ordinal);
        var heroes = CharacterRoster.Heroes;
        for (int i = 0; i < heroes.Count; i++)
        {
            string hero = heroes[i].Name;
            int slot = i;
            var animation = Overlays.UnlockAnimation(hero);
            result[hero] = new Template("CharaUnlocker " + hero, go =>
            {
                go.SurvivesSceneLoad = true;
                var u = go.AddComponent<CharaUnlocker>();
                u.unlock = UnlockName(hero);
                u.slot = slot;
                u.fromSecondList = slot >= CharacterSelectionHandler.FirstOfSecondList;
                u.animationPG = animation;
            });
        }
        return result;
    }

    /// <summary>The name the unlocker grants achievements by: "Bullseye", "Omega", "Veteran"…</summary>
    public static string UnlockName(string hero) => hero.Length == 0 ? hero : hero[0] + hero[1..].ToLowerInvariant();
}
