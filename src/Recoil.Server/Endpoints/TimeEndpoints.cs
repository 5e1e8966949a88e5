namespace Recoil.Server.Endpoints;

/// <summary>The time service: London's date and time by the server's clock, one "key: value" per line.</summary>
internal static class TimeEndpoints
{
    public const string Path = "/api/timezone/Europe/London.txt";

    public static void Map(WebApplication app) => app.MapGet(Path, (TimeProvider clock) =>
    {
        var now = London.Now(clock);
        var offset = now.ToString("zzz", System.Globalization.CultureInfo.InvariantCulture);
        var text = $"timezone: Europe/London\ndatetime: {London.Stamp(now)}\nutc_offset: {offset}\nunixtime: {now.ToUnixTimeSeconds()}\n";
        return Results.Text(text, "text/plain; charset=utf-8");
    });
}
