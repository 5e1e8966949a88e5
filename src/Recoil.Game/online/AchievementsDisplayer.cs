/*
 * Fills a fixed set of row widgets with one page of achievements and looks up their texts by id
 * and language. Key presses and tapped page buttons both go through AddRemovePage, which wraps the
 * page number and redraws. Update polls the unlocked count and the language against the values
 * stored by the last Redraw, so a refresh started in Start appears once it changes the count.
 * Redraw recomputes the lit flags for the whole list before filling the visible rows. The text
 * table falls back to its first language, or to the id itself, rather than failing.
 */
using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Platform;
using Recoil.Game.Screens;

namespace Recoil.Game.Online;

/// <summary>
/// Our achievements screen: every achievement with its mark, lit once unlocked, a page of them at a
/// time (A / D or the arrows on screen turn it). It asks the services for what they hold and redraws
/// when that or the language changes.
/// </summary>
public sealed class AchievementsDisplayer : Behaviour
{
    /// <summary>The rows of one page: title, how to earn it, mark.</summary>
    public TextLabel?[] names = [];
    /// <summary>
    /// Parallel to names by slot. It may be shorter or hold nulls, because names alone sets the
    /// page size and Redraw checks the other arrays before using them.
    /// </summary>
    public TextLabel?[] hints = [];
    public Image?[] marks = [];
    public TextLabel? count;
    public TextLabel? pageLabel;
    public Color unlockedColor = Palette.Get('c');
    public Color unlockedHint = Palette.Get('5');
    public Color lockedColor = Palette.Get('3');

    /// <summary>The page shown, from 0.</summary>
    public int page;

    /// <summary>
    /// What the last Redraw saw. No count is ever -1, so the starting value cannot pass for a drawn
    /// state.
    /// </summary>
    private int shown = -1, shownLanguage = -1;
    /// <summary>
    /// Indexed by achievement, not by row, so IsShownUnlocked also answers for achievements on
    /// other pages.
    /// </summary>
    private bool[] lit = [];

    /// <summary>
    /// Division rounded up, so a partly filled last page counts: 21 ids on 8 rows give (21 + 7) / 8
    /// = 3. Without rows it is 1, which avoids dividing by zero.
    /// </summary>
    public int PageCount => names.Length == 0 ? 1 : (GPGSIds.Achievements.Count + names.Length - 1) / names.Length;

    /// <summary>
    /// Only the online implementation is asked to refresh; with any other service, or none, the
    /// cast gives null and the call is skipped.
    /// </summary>
    protected override void Start()
    {
        (World.Services.Get<IGameServices>() as OnlineGameServices)?.RefreshAchievements();
        Redraw();
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.D)) AddRemovePage(1);
        else if (input.GetKeyDown(Key.A)) AddRemovePage(-1);
        // A missing service counts as 0 here and in Redraw alike; if the two differed, the screen
        // would redraw every frame.
        if ((World.Services.Get<IGameServices>()?.Unlocked.Count ?? 0) != shown || Language.Current != shownLanguage) Redraw();
    }

    /// <summary>Turns the page by <paramref name="add"/>, round from the last to the first.</summary>
    public void AddRemovePage(int add)
    {
        int pages = PageCount;
        // C# keeps the sign of the dividend in %, so pages is added before the second %: from page
        // 0 of 3, a step of -1 gives -1, then 2.
        page = ((page + add) % pages + pages) % pages;
        Redraw();
    }

    /// <summary>The screen shows the achievement as unlocked (on its page).</summary>
    public bool IsShownUnlocked(int index) => (uint)index < (uint)lit.Length && lit[index];

    private void Redraw()
    {
        var unlocked = World.Services.Get<IGameServices>()?.Unlocked;
        shown = unlocked?.Count ?? 0;
        int language = shownLanguage = Language.Current;
        var ids = GPGSIds.Achievements;
        // Reallocated only when the list's size changes; the loop below overwrites each entry, so
        // no old flag survives.
        if (lit.Length != ids.Count) lit = new bool[ids.Count];
        int got = 0;
        for (int i = 0; i < ids.Count; i++)
        {
            lit[i] = unlocked?.Contains(ids[i]) ?? false;
            if (lit[i]) got++;
        }
        // With 8 rows, page 2 starts at 16, so slot 5 is index 21, past the end of a 21-entry list
        // and drawn blank.
        int first = page * names.Length;
        for (int slot = 0; slot < names.Length; slot++)
        {
            int i = first + slot;
            // The && keeps lit from being read past its end on a short last page.
            bool any = i < ids.Count, on = any && lit[i];
            if (names[slot] is { } n)
            {
                n.Text = any ? AchievementTexts.Title(ids[i], language) : "";
                n.Color = on ? unlockedColor : lockedColor;
            }
            if (slot < hints.Length && hints[slot] is { } h)
            {
                h.Text = any ? AchievementTexts.Hint(ids[i], language) : "";
                h.Color = on ? unlockedHint : lockedColor;
            }
            // An empty row hides its mark through zero alpha; a later page with an achievement
            // there assigns a whole colour.
            if (slot < marks.Length && marks[slot] is { } m) m.Color = !any ? m.Color with { A = 0f } : on ? unlockedColor : Palette.Get('2');
        }
        // The tally covers the whole list, not just this page.
        if (count is not null) count.Text = AchievementTexts.Count(got, ids.Count, language);
        if (pageLabel is not null)
            pageLabel.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>An on-screen arrow of the achievements screen: turns its page when tapped.</summary>
public sealed class AchievementsPageButton : Behaviour
{
    public int adder = 1;
    public AchievementsDisplayer? list;

    protected override void OnTap() => list?.AddRemovePage(adder);
}

/// <summary>The achievements' titles and how each is earned (a hero's name: unlocking that hero), as our screen shows them, in the languages' order.</summary>
public static class AchievementTexts
{
    /// <summary>
    /// Each array follows the language numbering, and entry 0 is the fallback, so a new language
    /// must be appended in the same position everywhere.
    /// </summary>
    private static readonly Dictionary<string, (string[] Title, string[] Hint)> Texts = new(StringComparer.Ordinal)
    {
        [GPGSIds.achievement_getting_started] = (["GETTING STARTED", "SI COMINCIA"], ["REACH 1-1", "RAGGIUNGI 1-1"]),
        [GPGSIds.achievement_its_hot_in_here] = (["IT'S HOT IN HERE", "CHE CALDO QUI"], ["REACH 1-?", "RAGGIUNGI 1-?"]),
        [GPGSIds.achievement_reign_of_the_fisherking] = (["REIGN OF THE FISHERKING", "IL REGNO DEL RE PESCATORE"], ["REACH 2-1", "RAGGIUNGI 2-1"]),
        [GPGSIds.achievement_its_cold_in_here_instead] = (["IT'S COLD IN HERE INSTEAD", "QUI INVECE FA FREDDO"], ["REACH 2-?", "RAGGIUNGI 2-?"]),
        [GPGSIds.achievement_there_is_nothing_left] = (["THERE IS NOTHING LEFT", "NON RESTA NULLA"], ["REACH 3-1", "RAGGIUNGI 3-1"]),
        [GPGSIds.achievement_world_of_greed] = (["WORLD OF GREED", "MONDO DI AVIDITÀ"], ["REACH 3-?", "RAGGIUNGI 3-?"]),
        [GPGSIds.achievement_bones_and_bullets] = (["BONES AND BULLETS", "OSSA E PROIETTILI"], ["REACH 4-1", "RAGGIUNGI 4-1"]),
        [GPGSIds.achievement_freak] = (["FREAK", "MOSTRO"], ["REACH 4-?", "RAGGIUNGI 4-?"]),
        [GPGSIds.achievement_agony] = (["AGONY", "AGONIA"], ["DIE ONCE", "MUORI UNA VOLTA"]),
        [GPGSIds.achievement_unbreakable] = (["UNBREAKABLE", "INDISTRUTTIBILE"], ["HARD SKIN", "HARD SKIN"]),
        [GPGSIds.achievement_out_of_patience] = (["OUT OF PATIENCE", "SENZA PAZIENZA"], ["WRATH", "WRATH"]),
        [GPGSIds.achievement_energy_not_so_renewable] = (["ENERGY NOT SO RENEWABLE", "ENERGIA POCO RINNOVABILE"], ["ENERGIZED", "ENERGIZED"]),
        [GPGSIds.achievement_higher_aims] = (["HIGHER AIMS", "MIRE PIÙ ALTE"], ["BULLSEYE", "BULLSEYE"]),
        [GPGSIds.achievement_omega_mode] = (["OMEGA MODE", "MODALITÀ OMEGA"], ["OMEGA", "OMEGA"]),
        [GPGSIds.achievement_farewell] = (["FAREWELL", "ADDIO"], ["BEAT THE LAST LEVEL", "SUPERA L'ULTIMO LIVELLO"]),
        [GPGSIds.achievement_the_agony_continues] = (["THE AGONY CONTINUES", "L'AGONIA CONTINUA"], ["LOOP THE GAME", "RICOMINCIA IL GIRO"]),
        [GPGSIds.achievement_clockwork_death] = (["CLOCKWORK DEATH", "MORTE A OROLOGERIA"], ["UNDEAD", "UNDEAD"]),
        [GPGSIds.achievement_rd] = (["R&D", "R&S"], ["VETERAN", "VETERAN"]),
        [GPGSIds.achievement_pacifist] = (["PACIFIST", "PACIFISTA"], ["NO-KILL ROOM", "STANZA SENZA UCCISIONI"]),
        [GPGSIds.achievement_perfect_creature] = (["PERFECT CREATURE", "CREATURA PERFETTA"], ["HERO LEVEL 10", "EROE AL LIVELLO 10"]),
        [GPGSIds.achievement_cursed] = (["CURSED", "MALEDETTO"], ["CURSED WEAPON", "ARMA MALEDETTA"]),
    };

    private static readonly string[] UnlockedWord = ["UNLOCKED", "SBLOCCATI"];

    /// <summary>
    /// An id missing from the table shows as itself, while its hint is left empty.
    /// </summary>
    public static string Title(string id, int language = Language.English) => Texts.TryGetValue(id, out var t) ? In(t.Title, language) : id;

    public static string Hint(string id, int language = Language.English) => Texts.TryGetValue(id, out var t) ? In(t.Hint, language) : "";

    /// <summary>"N / M UNLOCKED" in the language.</summary>
    public static string Count(int got, int of, int language) =>
        got.ToString(CultureInfo.InvariantCulture) + " / " + of.ToString(CultureInfo.InvariantCulture) + " " + In(UnlockedWord, language);

    /// <summary>
    /// The uint cast turns a negative language into a huge number, so one comparison rejects both
    /// ends.
    /// </summary>
    private static string In(string[] texts, int language) => (uint)language < (uint)texts.Length ? texts[language] : texts[0];
}
