using System.Globalization;

namespace Recoil.Server;

/// <summary>The day and hour in London, daylight saving included, from whatever clock the server is given.</summary>
public static class London
{
    public static readonly TimeZoneInfo Zone = Find();

    public static DateTimeOffset Now(TimeProvider clock) => TimeZoneInfo.ConvertTime(clock.GetUtcNow(), Zone);

    /// <summary>The London date as yyyy-MM-dd: the key of a daily board.</summary>
    public static string Day(TimeProvider clock) => Now(clock).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The time service's value: 2020-03-15T14:23:45.123456+00:00.</summary>
    public static string Stamp(DateTimeOffset t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture);

    private static TimeZoneInfo Find()
    {
        foreach (var id in new[] { "Europe/London", "GMT Standard Time" })
            if (TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone)) return zone;
        // No time zone data on the machine: the rule in force since 1996 (last Sunday of March to the
        // last Sunday of October, changing at 01:00 UTC).
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(1996, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 1, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Europe/London", TimeSpan.Zero, "London", "GMT", "BST", [rule]);
    }
}
