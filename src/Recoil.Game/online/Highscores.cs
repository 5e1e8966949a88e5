using System.Globalization;
using System.Text;
using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Engine.Timing;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// The web board's client: uploads a name with a score and downloads the whole table as "name|score"
/// lines. The write code travels in the address, so it is sent only over https or to this machine.
/// </summary>
public sealed class Highscores : Behaviour
{
    public static Highscores? instance;

    public string URL = "";
    public string privateCode = "";
    public string publicCode = "";
    public Highscore[] highscoreList = [];
    /// <summary>The board display on the same object, when it has one (not used here).</summary>
    public Behaviour? displayer;
    public bool dontDestroy;

    protected override void Awake()
    {
        if (dontDestroy) GameObject.SurvivesSceneLoad = true;
        if (World.Services.Get<WebBoardSettings>() is { } settings)
        {
            URL = settings.URL;
            privateCode = settings.privateCode;
            publicCode = settings.publicCode;
        }
        instance = this;
    }

    public static void AddNewHighscore(string userName, int score)
    {
        if (instance is { IsDestroyed: false } hs) hs.StartCoroutine(hs.UploadNewHighscore(userName, score));
    }

    public void DownloadData() => StartCoroutine(DownloadHighscoresFromDatabase());

    private IEnumerator<object?> UploadNewHighscore(string username, int score)
    {
        var http = World.Services.Get<HttpService>();
        if (string.IsNullOrEmpty(username) || http is null)
        {
            World.Log.Error("ERRORE_SCOREBOARD : " + (http is null ? "no web board service" : "empty name"));
            yield break;
        }
        if (URL.Length == 0) yield return ServerBoard();
        if (!SafeForSecret(URL))
        {
            World.Log.Error("ERRORE_SCOREBOARD : the write code is sent only over https or to this machine");
            yield break;
        }
        var request = http.GetAsync(URL + privateCode + "/add/" + EscapeName(username) + "/" + score.ToString(CultureInfo.InvariantCulture));
        yield return new WaitForTask(request);
        var reply = request.Result;
        if (reply.Ok)
        {
            World.Log.Info("Scoreboard aggiornata con successo");
            DownloadData();
        }
        else World.Log.Error("ERRORE_SCOREBOARD : " + reply.Error);
    }

    private IEnumerator<object?> DownloadHighscoresFromDatabase()
    {
        var http = World.Services.Get<HttpService>();
        if (http is null)
        {
            World.Log.Error("ERRORE_DOWNLOAD : no web board service");
            yield break;
        }
        if (URL.Length == 0) yield return ServerBoard();
        var request = http.GetAsync(URL + publicCode + "/pipe/");
        yield return new WaitForTask(request);
        var reply = request.Result;
        if (reply.Ok)
        {
            FormatHighscores(reply.Text);
            World.Log.Info(reply.Text);
        }
        else World.Log.Error("ERRORE_DOWNLOAD : " + reply.Error);
    }

    /// <summary>No address set: the board of our own services server, once its address is known.</summary>
    private IEnumerator<object?> ServerBoard()
    {
        if (World.Services.Get<ServicesClient>() is not { } client) yield break;
        var address = client.Address();
        yield return new WaitForTask(address);
        if (address.IsCompletedSuccessfully && address.Result is { } root) URL = root + "/lb/";
    }

    /// <summary>Parses a read reply; a line without a "|" or without a whole-number score is skipped with a log line.</summary>
    public void FormatHighscores(string textStream)
    {
        var lines = textStream.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var list = new List<Highscore>(lines.Length);
        foreach (var line in lines)
        {
            var fields = line.Split('|');
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score))
            {
                World.Log.Error("Web board line skipped: " + line);
                continue;
            }
            list.Add(new Highscore(fields[0], score));
            World.Log.Info(fields[0] + "   /   " + score.ToString(CultureInfo.InvariantCulture));
        }
        highscoreList = list.ToArray();
    }

    /// <summary>
    /// The name as it goes into the add path: UTF-8 bytes; a space is "+"; printable ASCII is kept except the
    /// 25 reserved characters; every other byte is "%" and two lower-case hexadecimal digits.
    /// </summary>
    public static string EscapeName(string name)
    {
        const string reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        var sb = new StringBuilder(name.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            if (b == ' ') sb.Append('+');
            else if (b >= 33 && b <= 126 && reserved.IndexOf((char)b) < 0) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool SafeForSecret(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback);
}
