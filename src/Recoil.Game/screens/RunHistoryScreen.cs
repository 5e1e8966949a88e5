using System.Globalization;
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Engine.Input;

namespace Recoil.Game.Screens;

/// <summary>Watches a replay file; the desktop opens it in a window of its own.</summary>
public interface IReplayWatcher
{
    void Watch(string replayPath);
}

/// <summary>One line of the run history: a saved replay's outcome and where it lies.</summary>
public sealed record RunHistoryEntry(string Path, Replay Replay)
{
    /// <summary>A short code for the run's levels: hero code, seed and date (or the daily date).</summary>
    public string Code => RunCode.Of(Replay.Start);
}

/// <summary>
/// A run's levels in a few characters: the hero's roster code, the seed in hex and the day played
/// ("137-0000002A-20261223"). Entered again it starts the same levels, never ranked.
/// </summary>
public static class RunCode
{
    public static string Of(ReplayStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        string day = start.Daily && DateTime.TryParseExact(start.DailyDate, DailyDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("yyyyMMdd", CultureInfo.InvariantCulture) : "0";
        return string.Create(CultureInfo.InvariantCulture, $"{CharacterRoster.CodeOf(start.Hero)}-{(uint)start.Seed:X8}-{day}");
    }

    /// <summary>
    /// Sets the next run up on a code's levels: its hero and seed, and a daily's date (the daily's
    /// levels grow from it); marked so that its score is never posted. False for a code that is not one.
    /// </summary>
    public static bool Apply(World world, string code)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!TryParse(code, out var hero, out int seed, out var day)) return false;
        SelectablesManager.currentCharName = hero;
        RunRecorder.Of(world).NextSeed = seed;
        GameManager.daily = day.Length > 0;
        GameManager.todayDate = day.Length > 0 ? day : GameManager.todayDate;
        GameManager.fromRunCode = true;
        world.Log.Info($"A run on the levels of {code.Trim()}; it is not ranked.");
        return true;
    }

    /// <summary>How a daily run holds its day: the time service's date, as the level seeds read it.</summary>
    public const string DailyDateFormat = "yyyy-MM-dd";

    /// <summary>The longest code: hero, eight hex digits, a day.</summary>
    public const int MaxLength = 21;

    /// <summary>Reads a code back into hero, seed and daily date ("" when it was no daily); false for anything else.</summary>
    public static bool TryParse(string? code, out string hero, out int seed, out string dailyDate) =>
        Parse(code, out hero, out seed, out dailyDate) is null;

    /// <summary>What is wrong with a code, in the player's words; null for a good one.</summary>
    public static string? Problem(string? code) => Parse(code, out _, out _, out _);

    private static string? Parse(string? code, out string hero, out int seed, out string dailyDate)
    {
        hero = "";
        seed = 0;
        dailyDate = "";
        var parts = (code ?? "").Trim().Split('-');
        if (parts.Length != 3) return "A CODE IS HERO-SEED-DAY,\nLIKE 137-0000002A-0";
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int heroCode)
            || CharacterRoster.Heroes.FirstOrDefault(x => x.Code == heroCode) is not { } h)
            return "NO HERO HAS THE CODE " + parts[0];
        if (parts[1].Length != 8 || !uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint s))
            return "THE SEED IS 8 DIGITS, 0-9 OR A-F";
        if (parts[2] != "0")
        {
            if (parts[2].Length != 8 || !DateTime.TryParseExact(parts[2], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                return "THE DAY IS YYYYMMDD OR 0";
            dailyDate = day.ToString(DailyDateFormat, CultureInfo.InvariantCulture);
        }
        hero = h.Name;
        seed = unchecked((int)s);
        return null;
    }
}

/// <summary>
/// The run history: the last runs saved in the data folder, newest first, one line each (date,
/// hero, daily or not, level reached, kills, time, score, cards, cause of death, run code). A and D
/// move the highlight, Space watches the highlighted run, C copies its code, Escape goes back to the
/// main screen. R opens a field for a run code (typed, or pasted with Ctrl+V): Enter starts a run on
/// its levels (never ranked), a code that is not one says what is wrong, Escape closes the field.
/// A file that cannot be read is left out with a log line.
/// </summary>
public sealed class RunHistoryScreen : Behaviour
{
    public const string Scene = "RunHistory";
    public const int Shown = 8;

    public readonly List<RunHistoryEntry> entries = new();
    public int selection;
    private readonly List<GameObject?> rows = new();
    private TextLabel? detail;
    private TextLabel? field;
    private TextLabel? message;

    /// <summary>The code typed so far while the field is open; null while it is closed.</summary>
    public string? Typed { get; private set; }

    /// <summary>What the last copy or code said ("" for nothing).</summary>
    public string Message => message?.Text ?? "";

    public static List<RunHistoryEntry> Load(World world)
    {
        var list = new List<RunHistoryEntry>();
        if (world.Services.Get<DataFolder>() is not { } data) return list;
        foreach (var path in RunRecorder.Saved(data).Take(RunRecorder.Kept))
        {
            var replay = ReplayFile.TryLoad(path, out var error);
            if (replay is null) world.Log.Error(error!);
            else list.Add(new RunHistoryEntry(path, replay));
        }
        return list;
    }

    public static void Build(World w)
    {
        var canvas = MenuKit.Screen(w, "RunHistory");
        MenuKit.Label(canvas, "Title", "RUN HISTORY", new Vector2(0f, 820f), 90f, MenuKit.Gold);
        var screen = canvas.AddComponent<RunHistoryScreen>();
        screen.entries.AddRange(Load(w));
        if (screen.entries.Count == 0) MenuKit.Label(canvas, "Empty", "NO RUNS YET", new Vector2(0f, 200f), 60f, MenuKit.Text);
        for (int i = 0; i < Math.Min(Shown, screen.entries.Count); i++)
        {
            var row = MenuKit.Label(canvas, "Row" + i, "", new Vector2(0f, 640f - i * 130f), 34f, MenuKit.Text, new Vector2(1060f, 120f));
            screen.rows.Add(row.GameObject);
        }
        screen.detail = MenuKit.Label(canvas, "Detail", "", new Vector2(0f, -500f), 34f, MenuKit.Gold, new Vector2(1060f, 200f));
        screen.field = MenuKit.Label(canvas, "Field", "", new Vector2(0f, -640f), 40f, MenuKit.TextLit, new Vector2(1060f, 60f));
        screen.field.RichText = false;
        screen.message = MenuKit.Label(canvas, "Message", "", new Vector2(0f, -720f), 32f, MenuKit.Gold, new Vector2(1060f, 90f));
        screen.message.RichText = false;
        MenuKit.Label(canvas, "Keys", "A D CHOOSE  SPACE WATCH  C COPY\nR TYPE A CODE   ESC BACK", new Vector2(0f, -850f), 32f, MenuKit.Text, new Vector2(1060f, 100f));
        screen.Show();
    }

    private static string Line(RunHistoryEntry e)
    {
        var o = e.Replay.Outcome;
        var s = e.Replay.Start;
        return string.Create(CultureInfo.InvariantCulture,
            $"{o.PlayedUtc:MM-dd HH:mm}  {s.Hero}  {(s.Daily ? "DAILY" : "RUN")}\n{o.LevelReached}  KILLS {o.Kills}  {Duration(o)}  SCORE {o.Score}");
    }

    /// <summary>
    /// The run's time in this list's m:ss: the very numbers the death screen showed (its hh.mm.ss clock),
    /// so one run reads the same on both; a run recorded before the clock was kept, from its frames, rounded as the clock rounds.
    /// </summary>
    public static string Duration(ReplayOutcome o)
    {
        var parts = o.RunTime.Split('.');
        if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int sec))
            return h > 0 ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{sec:00}") : string.Create(CultureInfo.InvariantCulture, $"{m}:{sec:00}");
        int total = GMBehaviour.Whole(o.Frames / 60f);
        return string.Create(CultureInfo.InvariantCulture, $"{total / 60}:{total % 60:00}");
    }

    private void Show()
    {
        int first = Math.Clamp(selection - Shown + 1, 0, Math.Max(0, entries.Count - Shown));
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i]?.GetComponent<TextLabel>() is not { } label) continue;
            int at = first + i;
            label.Text = at < entries.Count ? Line(entries[at]) : "";
            label.Color = at == selection ? MenuKit.Gold : MenuKit.Text;
        }
        if (detail is not null && selection < entries.Count)
        {
            var e = entries[selection];
            detail.Text = string.Create(CultureInfo.InvariantCulture, $"CARDS {e.Replay.Outcome.Cards}   {e.Replay.Outcome.Cause.ToUpperInvariant()}\nCODE {e.Code}");
        }
    }

    protected override void Update()
    {
        if (Typed is not null)
        {
            Type();
            return;
        }
        var input = World.Input;
        var keys = MenuInput.Read(World, rows);
        if (keys.Back)
        {
            World.LoadScene(MenuScenes.MainScreen);
            return;
        }
        if (input.GetKeyDown(Key.R))
        {
            Typed = "";
            Say("");
            ShowField();
            return;
        }
        if (entries.Count == 0) return;
        if (input.GetKeyDown(Key.C)) Copy(entries[selection].Code);
        if (keys.Clicked >= 0) selection = Math.Clamp(Math.Clamp(selection - Shown + 1, 0, Math.Max(0, entries.Count - Shown)) + keys.Clicked, 0, entries.Count - 1);
        if (keys.Step != 0) selection = MenuInput.Wrap(selection, keys.Step, entries.Count);
        if (keys.Confirm)
        {
            if (World.Services.Get<IReplayWatcher>() is { } watcher) watcher.Watch(entries[selection].Path);
            else World.Log.Info($"No replay window here; watch it with --replay \"{entries[selection].Path}\".");
        }
        Show();
    }

    private void Copy(string code)
    {
        bool copied = World.Services.Get<IClipboard>()?.SetText(code) ?? false;
        Say(copied ? "CODE " + code + " COPIED" : "THE CLIPBOARD CANNOT BE REACHED");
    }

    /// <summary>The field's keys: what is typed or pasted goes in (only what a code is made of), Backspace, Enter, Escape.</summary>
    private void Type()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Typed = null;
            Say("");
            ShowField();
            return;
        }
        string text = Typed!;
        bool paste = input.GetKeyDown(Key.V) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl));
        string added = paste ? World.Services.Get<IClipboard>()?.GetText() ?? "" : input.TypedText;
        foreach (char c in added)
            if (text.Length < RunCode.MaxLength && (char.IsAsciiHexDigit(c) || c == '-')) text += char.ToUpperInvariant(c);
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        // What was said of the last code no longer holds for an edited one.
        if (text != Typed) Say("");
        Typed = text;
        ShowField();
        if (!input.GetKeyDown(Key.Enter)) return;
        if (RunCode.Problem(text) is { } problem)
        {
            Say(problem);
            return;
        }
        RunCode.Apply(World, text);
        World.LoadScene(LevelScenes.Level1);
    }

    private void ShowField()
    {
        if (field is not null) field.Text = Typed is null ? "" : "CODE: " + Typed + "_";
    }

    private void Say(string text)
    {
        if (message is not null) message.Text = text;
    }
}
