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

    /// <summary>Today's London day as the server last named it ("" until a reply for today).</summary>
    public string ServerToday { get; private set; } = "";

    /// <summary>Pages drawn from a reply so far (tests wait on it).</summary>
    public int Renders { get; private set; }

    private int reloads;

    protected override void Start()
    {
        if (button is not null) button.canGo = true;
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
        }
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
            view.Text = (daysBack == 0 ? "TODAY" : Day() ?? "TODAY") + " - " + (heroFilter < 0 ? "ALL HEROES" : Core.CharacterRoster.Heroes[heroFilter].Name);
        if (page is not null)
            page.Text = "( " + (Rows * pagina).ToString(CultureInfo.InvariantCulture) + " / " + (Rows * pagina + Rows).ToString(CultureInfo.InvariantCulture) + " )";
    }

    private void ClearPage()
    {
        SetPageLabel();
        SetRows("-");
        foreach (var icon in currentIcon) Show(icon, unknownIcon);
        showMyPos = false;
    }

    private void SetRows(string text)
    {
        foreach (var row in highscoreText) row.Text = text;
    }
}
