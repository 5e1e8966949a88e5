using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.Timing;
using Recoil.Engine.UI;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// The all-time board from the services, a page of ranks at a time (A and D turn the pages). Without
/// services, or while they do not answer, the rows keep what the screen was built with.
/// </summary>
public sealed class AllTimeBoard : Behaviour
{
    public const int RowsPerPage = 10;
    public const int LastPage = 49;

    public List<TextLabel> rows = new();
    public TextLabel? pageLabel;
    public GameObject? emptyNote;
    public Color plain = Color.White;
    public Color own = Color.White;
    public int pagina;

    /// <summary>The page last drawn from a reply, or −1.</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>The ranks the board held at the last reply, or −1 before one.</summary>
    public long Total { get; private set; } = -1;

    private int requested = -1;

    protected override void Start() => Reload();

    protected override void Update()
    {
        int step = (World.Input.GetKeyDown(Key.D) ? 1 : 0) - (World.Input.GetKeyDown(Key.A) ? 1 : 0);
        if (step == 0 || World.Services.Get<ServicesClient>() is null) return;
        // Once the board is known, only pages that hold ranks: an empty board has nothing past its note.
        int last = Total < 0 ? LastPage : (int)Math.Clamp((Total - 1) / RowsPerPage, 0, LastPage);
        int next = Math.Clamp(pagina + step, 0, last);
        if (next == pagina) return;
        pagina = next;
        Reload();
    }

    private void Reload()
    {
        if (World.Services.Get<ServicesClient>() is not { } client) return;
        requested = pagina;
        StartCoroutine(Load(client, pagina));
    }

    private IEnumerator<object?> Load(ServicesClient client, int page)
    {
        var loading = client.LoadScores(GPGSIds.leaderboard_highscores_2, null, page * RowsPerPage, RowsPerPage);
        yield return new WaitForTask(loading);
        // A later page change asked for another page: that reply draws.
        if (page != requested || !loading.IsCompletedSuccessfully || loading.Result is not { } board) yield break;
        Total = board.Total;
        if (board.Total == 0 && page == 0) yield break;
        Shown = page;
        emptyNote?.SetActive(false);
        if (pageLabel is not null)
            pageLabel.Text = "( " + (page * RowsPerPage + 1).ToString(CultureInfo.InvariantCulture) + " - " + ((page + 1) * RowsPerPage).ToString(CultureInfo.InvariantCulture) + " )";
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (r >= board.Entries.Count)
            {
                row.Text = "-";
                row.Color = plain;
                continue;
            }
            var e = board.Entries[r];
            // The all-time board holds plain scores (only the daily one carries a hero code).
            row.Text = e.Rank.ToString(CultureInfo.InvariantCulture) + ". " + e.Name + " - " + e.Score.ToString(CultureInfo.InvariantCulture);
            row.Color = e.PlayerId == board.Me?.PlayerId && board.Me is not null ? own : plain;
        }
    }
}
