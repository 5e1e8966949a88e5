using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Recoil.Server.Storage;

namespace Recoil.Server.Endpoints;

/// <summary>
/// The plain-HTTP web board: "/lb/{write code}/add/{name}/{score}" keeps a name's best score,
/// "/lb/{read code}/pipe/" lists the table as "name|score" lines, best first. The path is read as it
/// came on the wire, so an escaped slash or dot stays inside the name.
/// </summary>
internal static class WebBoardEndpoints
{
    public const int PipeRows = 500;

    private static readonly UTF8Encoding Strict = new(false, true);

    public static void Map(WebApplication app, WebBoardCodes codes) => app.MapGet("/lb/{**rest}", async (HttpContext http, GameStore store) =>
    {
        var raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path.Value ?? "";
        int query = raw.IndexOf('?');
        if (query >= 0) raw = raw[..query];
        var parts = raw.Split('/');
        // "", "lb", code, verb, …
        if (parts.Length < 4 || parts[1] != "lb") return Requests.Refuse(404, "no such path");
        var code = parts[2];
        if (parts[3] == "pipe" && (parts.Length == 4 || (parts.Length == 5 && parts[4].Length == 0)))
        {
            if (!WebBoardCodes.Same(code, codes.ReadCode)) return Requests.Refuse(404, "unknown board code");
            var text = new StringBuilder();
            foreach (var (name, score) in await store.WebScores(PipeRows))
                text.Append(name).Append('|').Append(score.ToString(CultureInfo.InvariantCulture)).Append('\n');
            return Results.Text(text.ToString(), "text/plain; charset=utf-8");
        }
        if (parts[3] == "add" && parts.Length == 6)
        {
            if (!WebBoardCodes.Same(code, codes.WriteCode)) return Requests.Refuse(404, "unknown board code");
            var name = Decode(parts[4]);
            if (name is null) return Requests.Refuse(400, "name is not valid escaped text");
            if (Names.Check(name) is { } reason) return Requests.Refuse(400, reason);
            if (!int.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out int score))
                return Requests.Refuse(400, "score is not a whole number from 0 to 2147483647");
            await store.AddWebScore(name, score);
            return Results.Text("OK\n", "text/plain; charset=utf-8");
        }
        return Requests.Refuse(404, "no such path");
    });

    /// <summary>A path segment escaped as the game escapes names: "+" is a space, "%xx" a byte; null when malformed.</summary>
    public static string? Decode(string segment)
    {
        var bytes = new List<byte>(segment.Length);
        for (int i = 0; i < segment.Length; i++)
        {
            char c = segment[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%')
            {
                if (i + 2 >= segment.Length || !byte.TryParse(segment.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
                    return null;
                bytes.Add(b);
                i += 2;
            }
            else if (c < 128) bytes.Add((byte)c);
            else return null;
        }
        try
        {
            return Strict.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
