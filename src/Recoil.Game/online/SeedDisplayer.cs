using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Online;

/// <summary>In the daily run's scene: asks the time service again and, in daily mode, seeds the run from the day.</summary>
public sealed class SeedDisplayer : Behaviour
{
    public string foo = "";

    /// <summary>True once a reply with a usable date was taken (the daily start scene moves on then).</summary>
    public bool HasDate { get; private set; }

    protected override void Start() => StartCoroutine(DailyClock.GetDate(World, SetDate));

    public void SetDate(string date)
    {
        foo = date;
        if (!DailyClock.TryExtract(date, out var day, out var hourText))
        {
            World.Log.Error(DailyClock.ErrorLine + "the time service's reply has no usable \"datetime: \" value");
            return;
        }
        foo = hourText;
        int seed = SeedHash.Compute(day);
        HasDate = true;
        if (!GameManager.daily) return;
        GameManager.todayDate = day;
        GameManager.internetHour = int.Parse(hourText, CultureInfo.InvariantCulture);
        World.Random.InitState(seed);
        GameManager.dailySeed = seed;
    }
}
