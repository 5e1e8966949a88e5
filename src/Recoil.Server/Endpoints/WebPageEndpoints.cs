/*
 * Answers GET "/" by querying the store three times per request and rendering into one
 * StringBuilder. Each list is first mapped to rank, name and score text, so Table can draw and
 * encode them alike. The reads are separate, so a score posted between them may show in one table
 * and not another.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Server.Storage;

namespace Recoil.Server.Endpoints;

/// <summary>
/// The game's web page at "/": the best scores, today's daily and the web board, as plain HTML.
/// Every name on it was typed by a player, so all text is HTML-encoded and the page allows no script.
/// </summary>
internal static class WebPageEndpoints
{
    public const int Rows = 20;

    public static void Map(WebApplication app) => app.MapGet("/", async (HttpContext http, GameStore store, TimeProvider clock) =>
    {
        // The empty day selects the all-time board; the nulls ask for no hero filter and no
        // caller's own entry.
        var best = await store.Page(GPGSIds.leaderboard_highscores_2, "", 0, Rows, null, null);
        // Daily boards are keyed by the London date in this format; another format would find no
        // rows.
        var today = London.Now(clock).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var daily = await store.Page(GPGSIds.leaderboard_daily, today, 0, Rows, null, null);
        var web = await store.WebScores(Rows);

        var page = new StringBuilder();
        page.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>RECOIL</title>")
            .Append("<style>body{background:#1f1b2e;color:#c8c4e0;font-family:monospace;max-width:40em;margin:2em auto;padding:0 1em}")
            .Append("h1{color:#ffd25a}h2{color:#ffffff}td{padding:0 1em 0 0}td.n{text-align:right}</style></head><body>\n<h1>RECOIL</h1>\n");
        Table(page, "BEST SCORES", best.Entries.Select(e => (e.Rank, e.Name, e.Score.ToString(CultureInfo.InvariantCulture))));
        // A daily score carries its hero in the last three digits.
        Table(page, "TODAY'S DAILY " + today, daily.Entries.Select(e => (e.Rank, e.Name + " (" + HeroOf(e.Score) + ")", (e.Score / 1000).ToString(CultureInfo.InvariantCulture))));
        // Web scores come sorted but unranked, so the index supplies the rank and equal scores get
        // different numbers.
        Table(page, "WEB BOARD", web.Select((e, i) => ((long)i + 1, e.Name, e.Score.ToString(CultureInfo.InvariantCulture))));
        page.Append("</body></html>\n");

        // Blocks all but inline styles, which the style block above needs.
        http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
        http.Response.Headers["X-Content-Type-Options"] = "nosniff";
        return Results.Text(page.ToString(), "text/html; charset=utf-8");
    });

    private static void Table(StringBuilder page, string title, IEnumerable<(long Rank, string Name, string Score)> rows)
    {
        page.Append("<h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2>\n");
        int n = 0;
        foreach (var (rank, name, score) in rows)
        {
            // Opens the table only on the first row, so n still 0 after the loop means there is
            // nothing to close.
            if (n++ == 0) page.Append("<table>\n");
            page.Append("<tr><td class=\"n\">").Append(rank.ToString(CultureInfo.InvariantCulture)).Append(".</td><td>")
                .Append(WebUtility.HtmlEncode(name)).Append("</td><td class=\"n\">").Append(WebUtility.HtmlEncode(score)).Append("</td></tr>\n");
        }
        page.Append(n == 0 ? "<p>NO SCORES YET</p>\n" : "</table>\n");
    }

    /// <summary>
    /// For 57003 the remainder is code 3, while the caller shows 57 as the score; a code missing
    /// from the roster gives "?".
    /// </summary>
    private static string HeroOf(long dailyScore)
    {
        int code = (int)(dailyScore % 1000);
        foreach (var h in CharacterRoster.Heroes)
            if (h.Code == code) return h.Name;
        return "?";
    }
}
