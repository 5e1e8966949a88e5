using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.Timing;
using Recoil.Engine.UI;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// The daily board: today's scores in pages of five with rank, name, score and the hero's icon (read from
/// the score's last three digits), the player's own entry in yellow and again on the "your" line; on entry
/// the page that holds the player is shown. W and S step back over past London days (up to
/// <see cref="MaxDaysBack"/>), Q and E filter by hero; either starts again from the first page.
/// An entry the server ranked from a re-played replay carries a mark; Up and Down choose a row and
/// Space, Enter or a click on it watches that entry's replay, downloaded and checked first.
/// </summary>
public sealed class HighscoresDisplayer : Behaviour
{
    public const int Rows = 5;
    public const int Loaded = 500;
    public const int MaxDaysBack = 30;

    public List<TextLabel> highscoreText = new();
    public List<Image> currentIcon = new();
    public List<Sprite?> icons = new();
    public Sprite? unknownIcon;
    public TextLabel? page;
    public TextLabel? your;
    public Image? yourIcon;
    public DailyButton? button;
    public int pagina;
    public int paginaMax = 99;
    public int myRank;
    public bool showMyPos;
    public string leaderboardID = GPGSIds.leaderboard_daily;

    /// <summary>London days before today shown (0: today).</summary>
    public int daysBack;

    /// <summary>Place in the roster of the hero the board is filtered by; -1 for every hero.</summary>
    public int heroFilter = -1;

    /// <summary>The day and filter shown ("TODAY - ALL HEROES").</summary>
    public TextLabel? view;

    /// <summary>The title over today's board and the one over a past day's, each shown only for its days.</summary>
    public GameObject? todayTitle;
    public GameObject? pastTitle;

    /// <summary>Each row's mark, shown when its entry was ranked from a replay the server re-played.</summary>
    public List<Image> verifiedMarks = new();

    /// <summary>The row Space, Enter or a click watches.</summary>
    public int selectedRow;

    /// <summary>The marker beside the chosen row.</summary>
    public TextLabel? cursor;

    /// <summary>What watching came to, or that the player's own run is still being verified.</summary>
    public TextLabel? status;

    private readonly BoardEntryData?[] shownEntries = new BoardEntryData?[Rows];
    private readonly List<GameObject?> rowObjects = new();
    private string shownDay = "";
    private int downloads;

    /// <summary>Today's London day as the server last named it ("" until a reply for today).</summary>
    public string ServerToday { get; private set; } = "";

    /// <summary>Pages drawn from a reply so far (tests wait on it).</summary>
    public int Renders { get; private set; }

    private int reloads;

    protected override void Start()
    {
        if (button is not null) button.canGo = true;
        foreach (var row in highscoreText) rowObjects.Add(row.GameObject);
        ShowMarks();
        SetRows("Loading...");
        showMyPos = true;
        PlayGamesController.PostToDaily(0);
        Invoke(nameof(Reload), 0.3f);
    }

    protected override void Update()
    {
        // The keyboard turns the pages as the page buttons do.
        var input = World.Input;
        if (input.GetKeyDown(Key.D)) AddRemovePage(1);
        else if (input.GetKeyDown(Key.A)) AddRemovePage(-1);
        else if (input.GetKeyDown(Key.W)) AddRemoveDay(1);
        else if (input.GetKeyDown(Key.S)) AddRemoveDay(-1);
        else if (input.GetKeyDown(Key.E)) NextHeroFilter(1);
        else if (input.GetKeyDown(Key.Q)) NextHeroFilter(-1);
        else if (input.GetKeyDown(Key.Up)) Select(selectedRow - 1);
        else if (input.GetKeyDown(Key.Down)) Select(selectedRow + 1);
        else if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)) Watch(selectedRow);
        else if (Screens.MenuInput.Clicked(World, rowObjects) is var hit and >= 0)
        {
            Select(hit);
            Watch(hit);
        }
    }

    public void Select(int row)
    {
        selectedRow = Math.Clamp(row, 0, Rows - 1);
        ShowMarks();
    }

    /// <summary>Opens the row's entry's replay in the viewer once it is downloaded and checked; an entry without one says so.</summary>
    public void Watch(int row)
    {
        if ((uint)row >= Rows || shownEntries[row] is not { } entry) return;
        if (!entry.Verified)
        {
            SetStatus("NOT VERIFIED: NO REPLAY TO WATCH");
            return;
        }
        if (World.Services.Get<ServicesClient>() is not { } client) return;
        SetStatus("LOADING REPLAY...");
        StartCoroutine(Download(client, entry, shownDay, ++downloads));
    }

    private IEnumerator<object?> Download(ServicesClient client, BoardEntryData entry, string day, int download)
    {
        var loading = client.DownloadReplay(leaderboardID, day.Length > 0 ? day : null, entry.PlayerId);
        yield return new WaitForTask(loading);
        if (download != downloads) yield break;
        string whose = "rank " + Rank(entry) + " (" + Shown(entry.Name) + ")";
        if (!loading.IsCompletedSuccessfully || loading.Result.Replay is not { } bytes)
        {
            World.Log.Error($"The replay of {whose} could not be downloaded ({(loading.IsCompletedSuccessfully ? loading.Result.Error : "cancelled")}).");
            SetStatus("REPLAY NOT AVAILABLE");
            yield break;
        }
        if (BoardReplays.Keep(World, bytes, whose) is not { } path)
        {
            SetStatus("THIS REPLAY CANNOT BE PLAYED");
            yield break;
        }
        SetStatus("WATCHING " + Shown(entry.Name));
        if (World.Services.Get<Screens.IReplayWatcher>() is { } watcher) watcher.Watch(path);
        else World.Log.Info($"No replay window here; watch it with --replay \"{path}\".");
    }

    /// <summary>An earlier (<paramref name="add"/> &gt; 0) or later day; never past today nor before the oldest kept.</summary>
    public void AddRemoveDay(int add)
    {
        // Until the server has named today there is no day to count back from.
        int next = ServerToday.Length == 0 ? 0 : Math.Clamp(daysBack + add, 0, MaxDaysBack);
        if (next == daysBack) return;
        daysBack = next;
        StartOver();
    }

    /// <summary>The next hero of the filter: every hero, then each hero in roster order, round again.</summary>
    public void NextHeroFilter(int add)
    {
        int count = Core.CharacterRoster.Heroes.Count + 1;
        heroFilter = ((heroFilter + 1 + add) % count + count) % count - 1;
        StartOver();
    }

    /// <summary>The day asked of the server: null for today.</summary>
    public string? Day() =>
        daysBack == 0 || !DateOnly.TryParseExact(ServerToday, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var today)
            ? null
            : today.AddDays(-daysBack).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private void StartOver()
    {
        pagina = 0;
        ClearPage();
        // The player may have no score on that day or with that hero: the line waits for the reply.
        if (your is not null) your.Text = "";
        if (yourIcon is not null) Show(yourIcon, null);
        Reload();
    }

    public void Reload()
    {
        SetPageLabel();
        SetRows("Loading...");
        if (World.Services.Get<ServicesClient>() is not { } client) return;
        StartCoroutine(Load(client, ++reloads));
    }

    public void AddRemovePage(int add)
    {
        pagina += add;
        if (pagina > paginaMax) pagina = 0;
        if (pagina < 0) pagina = paginaMax;
        ClearPage();
        Reload();
    }

    /// <summary>Goes straight to the page that holds <paramref name="rank"/>, with one reload.</summary>
    public void ShowMyPosition(int rank)
    {
        int target = Math.Clamp((rank - 1) / Rows, 0, paginaMax);
        if (target == pagina) return;
        pagina = target;
        ClearPage();
        Reload();
    }

    private IEnumerator<object?> Load(ServicesClient client, int reload)
    {
        int? hero = heroFilter >= 0 ? Core.CharacterRoster.Heroes[heroFilter].Code : null;
        var loading = client.LoadScores(leaderboardID, Day(), 0, Loaded, hero);
        yield return new WaitForTask(loading);
        // Only the last reload draws: an earlier reply may hold another page's moment, day or filter.
        if (reload != reloads || !loading.IsCompletedSuccessfully || loading.Result is not { } board) yield break;
        if (daysBack == 0 && board.Day.Length > 0) ServerToday = board.Day;
        ShowVerifying(board.Verifying);
        if (board.Entries.Count == 0)
        {
            // Today's empty board stays loading, as it always has; a chosen day or hero with no scores says so.
            if (daysBack > 0 || heroFilter >= 0) SetRows(" - ");
            yield break;
        }
        Render(board);
    }

    private void Render(BoardPageData board)
    {
        int shown = pagina;
        Renders++;
        shownDay = board.Day;
        var me = board.Me;
        if (me is not null && me.Score > 0)
        {
            if (button is not null && me.PostedAt.Length >= 13 && int.TryParse(me.PostedAt.AsSpan(11, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                button.hour = h;
            if (your is not null) your.Text = Rank(me) + ".  <color=yellow>" + Shown(me.Name) + "</color> - " + Points(me);
            if (yourIcon is not null) Show(yourIcon, Icon(me.Score) ?? yourIcon.Sprite);
            if (showMyPos)
            {
                myRank = (int)Math.Min(me.Rank, int.MaxValue);
                ShowMyPosition(myRank);
                // Moved: the reload it started draws that page.
                if (pagina != shown) return;
            }
        }
        for (int i = shown * Rows; i < shown * Rows + Rows && i < board.Entries.Count; i++)
        {
            int r = i - shown * Rows;
            var e = board.Entries[i];
            if (r < highscoreText.Count)
            {
                bool mine = me is not null && e.PlayerId == me.PlayerId;
                highscoreText[r].Text = e.Score <= 0 ? " - "
                    : mine ? Rank(e) + ". <color=yellow>" + Shown(e.Name) + "</color> - " + Points(e)
                    : Rank(e) + ". " + Shown(e.Name) + " - " + Points(e);
            }
            if (r < currentIcon.Count && e.Score > 0)
                Show(currentIcon[r], Icon(e.Score) ?? currentIcon[0].Sprite);
            shownEntries[r] = e.Score > 0 ? e : null;
        }
        ShowMarks();
    }

    /// <summary>The verified marks of the rows shown, and the marker on the chosen row while it holds an entry.</summary>
    private void ShowMarks()
    {
        for (int r = 0; r < verifiedMarks.Count && r < Rows; r++)
            verifiedMarks[r].Color = verifiedMarks[r].Color with { A = shownEntries[r] is { Verified: true } ? 1f : 0f };
        if (cursor is null) return;
        cursor.Text = shownEntries[selectedRow] is null ? "" : ">";
        if (selectedRow < highscoreText.Count && cursor.GameObject.GetComponent<RectTransform>() is { } at
            && highscoreText[selectedRow].GameObject.GetComponent<RectTransform>() is { } row)
            at.AnchoredPosition = at.AnchoredPosition with { Y = row.AnchoredPosition.Y };
    }

    private const string VerifyingText = "YOUR RUN IS BEING VERIFIED...";

    /// <summary>While the player's own replay waits on the server, the board says so and looks again in a while, without clearing the rows.</summary>
    private void ShowVerifying(bool verifying)
    {
        if (verifying)
        {
            SetStatus(VerifyingText);
            if (!IsInvoking(nameof(LookAgain))) Invoke(nameof(LookAgain), 3f);
        }
        else if (status is not null && status.Text == VerifyingText) SetStatus("");
    }

    public void LookAgain()
    {
        if (World.Services.Get<ServicesClient>() is { } client) StartCoroutine(Load(client, ++reloads));
    }

    private void SetStatus(string text)
    {
        if (status is not null) status.Text = text;
    }

    /// <summary>The icon of the hero code in the score's last three digits (137 → 0 … 937 → 8), or null.</summary>
    public Sprite? Icon(long score)
    {
        long code = score % 1000;
        if (code < 137 || (code - 137) % 100 != 0) return null;
        int index = (int)((code - 137) / 100);
        return index < icons.Count ? icons[index] : null;
    }

    /// <summary>An image with no sprite would draw a plain box: it is hidden instead.</summary>
    private static void Show(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Color = image.Color with { A = sprite is null ? 0f : 1f };
    }

    /// <summary>Another player's name, never read as a colour tag.</summary>
    private static string Shown(string? name) => (name ?? "").Replace('<', '(').Replace('>', ')');

    private static string Rank(BoardEntryData e) => e.Rank.ToString(CultureInfo.InvariantCulture);

    private static string Points(BoardEntryData e) => (e.Score / 1000).ToString(CultureInfo.InvariantCulture);

    private void SetPageLabel()
    {
        todayTitle?.SetActive(daysBack == 0);
        pastTitle?.SetActive(daysBack != 0);
        if (view is not null)
        {
            bool italian = Screens.Language.Current == Screens.Language.Italian;
            string today = italian ? "OGGI" : "TODAY";
            view.Text = (daysBack == 0 ? today : Day() ?? today) + " - " + (heroFilter < 0 ? (italian ? "TUTTI GLI EROI" : "ALL HEROES") : Core.CharacterRoster.Heroes[heroFilter].Name);
        }
        if (page is not null)
            page.Text = "( " + (Rows * pagina).ToString(CultureInfo.InvariantCulture) + " / " + (Rows * pagina + Rows).ToString(CultureInfo.InvariantCulture) + " )";
    }

    private void ClearPage()
    {
        SetPageLabel();
        SetRows("-");
        foreach (var icon in currentIcon) Show(icon, unknownIcon);
        Array.Clear(shownEntries);
        ShowMarks();
        showMyPos = false;
    }

    private void SetRows(string text)
    {
        foreach (var row in highscoreText) row.Text = text;
    }
}
