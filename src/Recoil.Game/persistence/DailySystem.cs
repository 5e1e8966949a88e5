namespace Recoil.Game.Persistence;

/// <summary>When the daily challenge was last started ("/deidei.boom"): the time service's date and two-digit hour.</summary>
public sealed class DailySystem
{
    public string lastDay = "";
    public string lastHour = "";
}
