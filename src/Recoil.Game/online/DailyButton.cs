using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Game.Online;

/// <summary>
/// The menu button of the daily challenge: asks the time service for London's date, decides with the day
/// record whether today's challenge is still open, and on a tap records the day and starts daily mode.
/// </summary>
public sealed class DailyButton : Behaviour
{
    public TextLabel? txt;
    public string orText = "";
    public bool canGo = true;
    public bool loading = true;
    public int timeBeforeNext = 12;
    public string netDate = "";
    public string netHour = "";
    public int today;
    public int thisMonth;
    public int thisYear;
    public int todayHour;
    public int hour;

    /// <summary>
    /// The three states' texts by language, for a button whose labels are translated: the open label, the
    /// loading label and what the closed label says before its hours. Empty: the label's own text, "Loading..."
    /// and "Next in: ~Nh".
    /// </summary>
    public string[] orTexts = [];
    public string[] loadingTexts = [];
    public string[] nextTexts = [];

    private int shownHours = -1;
    private int shownLanguage = -1;
    private string nextText = "";

    /// <summary>The scene a tap while open goes to (empty: the tap only starts daily mode, as an editor binding may want).</summary>
    public string roomToGo = "";

    protected override void Start()
    {
        if (txt is not null) orText = txt.Text;
        // Untappable until the date is known: a tap while loading must not start a daily without its day.
        SetTappable(false);
        StartCoroutine(DailyClock.GetDate(World, SetDate));
    }

    protected override void Update()
    {
        int language = Screens.Language.Current;
        if (loading)
        {
            Label(Pick(loadingTexts, language, "Loading..."));
            return;
        }
        if (canGo) Label(Pick(orTexts, language, orText));
        else Label(Closed(language));
        SetTappable(canGo);
    }

    protected override void OnTap()
    {
        if (!canGo || loading) return;
        SaveToday.SaveData(netDate, netHour);
        GameManager.daily = true;
        // The daily run seeds from this day; set here so its first level never sees a stale date.
        GameManager.todayDate = netDate;
        if (roomToGo.Length > 0 && World.HasScene(roomToGo)) World.LoadScene(roomToGo);
    }

    /// <summary>Takes a time service reply; one with no usable date keeps the button loading, with one log line.</summary>
    public void SetDate(string date)
    {
        if (!DailyClock.TryExtract(date, out netDate, out netHour))
        {
            World.Log.Error(DailyClock.ErrorLine + "the time service's reply has no usable \"datetime: \" value");
            return;
        }
        loading = false;
        DebugTest();
    }

    /// <summary>The once-a-day rule.</summary>
    public void DebugTest()
    {
        var record = SaveFiles.IsConfigured ? SaveToday.LoadData() : null;
        if (record is null || netDate.Length == 0) return;
        var last = record.lastDay?.Split('-') ?? [];
        foreach (var part in last) World.Log.Info(part);
        // A damaged record counts as none: the rule is not applied.
        if (last.Length != 3 || !Int(last[0], out int lastYear) || !Int(last[1], out int lastMonth) || !Int(last[2], out int lastDay)) return;
        var now = netDate.Split('-');
        thisYear = int.Parse(now[0], CultureInfo.InvariantCulture);
        thisMonth = int.Parse(now[1], CultureInfo.InvariantCulture);
        today = int.Parse(now[2], CultureInfo.InvariantCulture);
        todayHour = int.Parse(netHour, CultureInfo.InvariantCulture);
        timeBeforeNext = 29 - todayHour;
        World.Log.Info("Ora attuale: " + todayHour.ToString(CultureInfo.InvariantCulture) + " ultima: " + hour.ToString(CultureInfo.InvariantCulture)
            + "\nOggi: " + today.ToString(CultureInfo.InvariantCulture) + " ultima: " + lastDay.ToString(CultureInfo.InvariantCulture));
        if (todayHour >= 5) canGo = false;
        if (today > lastDay || thisMonth > lastMonth || thisYear > lastYear) canGo = true;
    }

    private static string Pick(string[] texts, int language, string fallback) =>
        (uint)language < (uint)texts.Length ? texts[language] : fallback;

    // Built again only when the hours or the language change, not every frame.
    private string Closed(int language)
    {
        if (timeBeforeNext == shownHours && language == shownLanguage) return nextText;
        shownHours = timeBeforeNext;
        shownLanguage = language;
        nextText = Pick(nextTexts, language, "Next in: ~") + timeBeforeNext.ToString(CultureInfo.InvariantCulture) + "h";
        return nextText;
    }

    private void Label(string text)
    {
        if (txt is not null && txt.Text != text) txt.Text = text;
    }

    private void SetTappable(bool on)
    {
        if (GetComponent<Collider>() is { } c && c.Enabled != on) c.Enabled = on;
    }

    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
