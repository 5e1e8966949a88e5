using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// Our achievements screen: every achievement with its mark, lit once unlocked. It asks the services for what
/// they hold and redraws when that changes.
/// </summary>
public sealed class AchievementsDisplayer : Behaviour
{
    public TextLabel?[] names = [];
    public TextLabel?[] hints = [];
    public Image?[] marks = [];
    public TextLabel? count;
    public Color unlockedColor = Palette.Get('c');
    public Color unlockedHint = Palette.Get('5');
    public Color lockedColor = Palette.Get('3');

    private int shown = -1;

    protected override void Start()
    {
        (World.Services.Get<IGameServices>() as OnlineGameServices)?.RefreshAchievements();
        Redraw();
    }

    protected override void Update()
    {
        if ((World.Services.Get<IGameServices>()?.Unlocked.Count ?? 0) != shown) Redraw();
    }

    public bool IsShownUnlocked(int index) => index < names.Length && names[index]?.Color == unlockedColor;

    private void Redraw()
    {
        var unlocked = World.Services.Get<IGameServices>()?.Unlocked;
        shown = unlocked?.Count ?? 0;
        var ids = GPGSIds.Achievements;
        int got = 0;
        for (int i = 0; i < ids.Count; i++)
        {
            bool on = unlocked?.Contains(ids[i]) ?? false;
            if (on) got++;
            if (i < names.Length && names[i] is { } n) n.Color = on ? unlockedColor : lockedColor;
            if (i < hints.Length && hints[i] is { } h) h.Color = on ? unlockedHint : lockedColor;
            if (i < marks.Length && marks[i] is { } m) m.Color = on ? unlockedColor : Palette.Get('2');
        }
        if (count is not null)
            count.Text = got.ToString(CultureInfo.InvariantCulture) + " / " + ids.Count.ToString(CultureInfo.InvariantCulture) + " UNLOCKED";
    }
}

/// <summary>The achievements' titles and how each is earned (a hero's name: unlocking that hero), as our screen shows them.</summary>
public static class AchievementTexts
{
    private static readonly Dictionary<string, (string Title, string Hint)> Texts = new(StringComparer.Ordinal)
    {
        [GPGSIds.achievement_getting_started] = ("GETTING STARTED", "REACH 1-1"),
        [GPGSIds.achievement_its_hot_in_here] = ("IT'S HOT IN HERE", "REACH 1-?"),
        [GPGSIds.achievement_reign_of_the_fisherking] = ("REIGN OF THE FISHERKING", "REACH 2-1"),
        [GPGSIds.achievement_its_cold_in_here_instead] = ("IT'S COLD IN HERE INSTEAD", "REACH 2-?"),
        [GPGSIds.achievement_there_is_nothing_left] = ("THERE IS NOTHING LEFT", "REACH 3-1"),
        [GPGSIds.achievement_world_of_greed] = ("WORLD OF GREED", "REACH 3-?"),
        [GPGSIds.achievement_bones_and_bullets] = ("BONES AND BULLETS", "REACH 4-1"),
        [GPGSIds.achievement_freak] = ("FREAK", "REACH 4-?"),
        [GPGSIds.achievement_agony] = ("AGONY", "DIE ONCE"),
        [GPGSIds.achievement_unbreakable] = ("UNBREAKABLE", "HARD SKIN"),
        [GPGSIds.achievement_out_of_patience] = ("OUT OF PATIENCE", "WRATH"),
        [GPGSIds.achievement_energy_not_so_renewable] = ("ENERGY NOT SO RENEWABLE", "ENERGIZED"),
        [GPGSIds.achievement_higher_aims] = ("HIGHER AIMS", "BULLSEYE"),
        [GPGSIds.achievement_omega_mode] = ("OMEGA MODE", "OMEGA"),
        [GPGSIds.achievement_farewell] = ("FAREWELL", "BEAT THE LAST LEVEL"),
        [GPGSIds.achievement_the_agony_continues] = ("THE AGONY CONTINUES", "LOOP THE GAME"),
        [GPGSIds.achievement_clockwork_death] = ("CLOCKWORK DEATH", "UNDEAD"),
        [GPGSIds.achievement_rd] = ("R&D", "VETERAN"),
        [GPGSIds.achievement_pacifist] = ("PACIFIST", "NO-KILL ROOM"),
        [GPGSIds.achievement_perfect_creature] = ("PERFECT CREATURE", "HERO LEVEL 10"),
        [GPGSIds.achievement_cursed] = ("CURSED", "CURSED WEAPON"),
    };

    public static string Title(string id) => Texts.TryGetValue(id, out var t) ? t.Title : id;

    public static string Hint(string id) => Texts.TryGetValue(id, out var t) ? t.Hint : "";
}
