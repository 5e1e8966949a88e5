using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Engine.Timing;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>The time service's date and hour, as the daily button and the daily run read them.</summary>
public static class DailyClock
{
    public const string ErrorLine = "Errore: Impossibile completare l'azione. ";

    /// <summary>
    /// The date (yyyy-MM-dd) and two-digit hour after "datetime: ": the text up to 10 characters past its
    /// last "T", then the first 10 characters and those at 11 and 12. False when the reply holds no usable
    /// value: no key, too short, not a real date, or an hour outside 00 to 23.
    /// </summary>
    public static bool TryExtract(string? reply, out string date, out string hour)
    {
        date = "";
        hour = "";
        if (reply is null) return false;
        int key = reply.IndexOf("datetime: ", StringComparison.Ordinal);
        if (key < 0) return false;
        var value = reply[(key + "datetime: ".Length)..];
        int t = value.LastIndexOf('T');
        if (t < 0) return false;
        value = value[..Math.Min(value.Length, t + 10)];
        if (value.Length < 13) return false;
        var d = value[..10];
        var h = value.Substring(11, 2);
        if (!DateOnly.TryParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        if (!int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out int hh) || hh > 23 || h.Length != 2) return false;
        date = d;
        hour = h;
        return true;
    }

    /// <summary>
    /// Asks the time service; <paramref name="done"/> gets the reply text, or nothing after the error line
    /// of a failed request.
    /// </summary>
    public static IEnumerator<object?> GetDate(World world, Action<string> done)
    {
        // A world without online services (a bare test scene) has no time service to ask.
        if (world.Services.Get<ServicesClient>() is not { } client) yield break;
        var request = client.LondonTime();
        yield return new WaitForTask(request);
        HttpResult reply = request.Result;
        if (!reply.Ok) world.Log.Error(ErrorLine + reply.Error);
        else done(reply.Text);
    }
}
