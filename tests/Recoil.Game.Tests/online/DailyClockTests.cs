/*
 * Checks how the daily button and the seed displayer use the server's date, which arrives as text
 * with a datetime line in London time. Menu records an earlier start if one is given, creates the
 * button, and steps until the date has come, so a test can read whether the button is open and
 * what its label says. Other tests hand a reply straight to SetDate or DailyClock.TryExtract and
 * need no server. GameManager's daily fields are static, so they hold what the tap and the seed
 * displayer leave there.
 */
using System.Globalization;
using Recoil.Engine.Randomness;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.Online;

public sealed class DailyClockTests : GameTest
{
    private static DateTimeOffset Utc(string s) => DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>A menu with the daily button, its last start recorded (or none), against the server's clock.</summary>
    private static (DailyButton Button, TextLabel Label) Menu(Device device, string? lastDay, bool canGo)
    {
        // The save files need their folder before SaveData can record a day, and the record must
        // exist before the button reads it.
        SaveFiles.Configure(device.Run.Data, device.Run.World.Log);
        if (lastDay is not null) SaveToday.SaveData(lastDay, "10");
        var go = device.Run.World.CreateObject("Daily");
        var label = go.AddComponent<TextLabel>();
        label.Text = "DAILY";
        var button = go.AddComponent<DailyButton>();
        button.txt = label;
        button.canGo = canGo;
        device.Run.Step();
        Assert.Equal("Loading...", label.Text);
        device.StepUntil(() => !button.loading, "the date");
        // The label is checked one frame after loading ends, so the button has had a frame to
        // replace the loading text.
        device.Run.Step();
        return (button, label);
    }

    /// <summary>
    /// A record of an earlier London day opens the button. A record of the same day closes it at
    /// 05:30 or later, yet leaves an open one open at 00:30 and 03:00. The closed label counts the
    /// hours to 05:00 on the next day: at 14:00 that is 24 - 14 + 5 = 15, at 07:00 it is 22. With
    /// no record or an unreadable one the button keeps its starting state.
    /// </summary>
    [Theory]
    [InlineData("2020-03-15", "2020-03-15T14:00:00Z", false, false, "Next in: ~15h")]
    [InlineData("2020-03-15", "2020-03-16T00:30:00Z", false, true, "DAILY")]
    [InlineData("2020-03-31", "2020-04-01T08:00:00Z", false, true, "DAILY")] // 09:00 in London: month greater, day smaller
    [InlineData("2020-12-31", "2021-01-01T10:00:00Z", false, true, "DAILY")]
    [InlineData("2020-03-15", "2020-03-15T03:00:00Z", true, true, "DAILY")]
    [InlineData("2020-03-15", "2020-03-15T07:00:00Z", true, false, "Next in: ~22h")]
    [InlineData("2020-06-30", "2020-06-30T23:30:00Z", false, true, "DAILY")] // already 1 July in London
    [InlineData("2020-07-01", "2020-06-30T23:30:00Z", true, true, "DAILY")] // 00:30 on the same London day
    [InlineData("2020-07-01", "2020-07-01T04:30:00Z", true, false, "Next in: ~24h")] // 05:30 in summer time
    [InlineData(null, "2020-03-15T14:00:00Z", false, false, "Next in: ~12h")]
    [InlineData(null, "2020-03-15T14:00:00Z", true, true, "DAILY")]
    [InlineData("garbage", "2020-03-15T14:00:00Z", true, true, "DAILY")]
    public async Task The_once_a_day_rule_follows_the_servers_London_day(string? lastDay, string serverUtc, bool initially, bool open, string label)
    {
        await using var server = await LiveServer.StartAsync(Utc(serverUtc));
        using var device = new Device(server.Address);
        var (button, text) = Menu(device, lastDay, initially);
        Assert.Equal(open, button.canGo);
        Assert.Equal(label, text.Text);
    }

    [Fact]
    public async Task A_tap_while_open_records_the_day_and_starts_daily_mode_seeded_from_the_servers_date()
    {
        // 23:30 UTC on 30 June is 00:30 on 1 July in London, so a date taken from UTC would fail
        // the checks on both the record and the seed.
        await using var server = await LiveServer.StartAsync(Utc("2020-06-30T23:30:00Z"));
        using var device = new Device(server.Address);
        var (button, _) = Menu(device, "2020-06-29", false);
        Fixtures.Tap(button);
        Assert.True(GameManager.daily);
        var record = SaveToday.LoadData()!;
        Assert.Equal(("2020-07-01", "00"), (record.lastDay, record.lastHour));

        var seeder = device.Run.World.CreateObject("Seed").AddComponent<SeedDisplayer>();
        device.Run.Step();
        // The seed displayer asks for the date itself, so it has to be waited for separately from
        // the button.
        device.StepUntil(() => seeder.HasDate, "the date");
        int seed = SeedHash.Compute("2020-07-01");
        Assert.Equal(("2020-07-01", 0, seed, "00"), (GameManager.todayDate, GameManager.internetHour, GameManager.dailySeed, seeder.foo));
        // The world's next number equals the first one of a fresh generator with the same seed,
        // which shows that the world was reseeded and that nothing has drawn from it since.
        Assert.Equal(new GameRandom(seed).NextUInt(), device.Run.World.Random.NextUInt());
    }

    [Fact]
    public void Out_of_daily_mode_the_seed_displayer_changes_nothing_but_its_text()
    {
        using var device = new Device("http://127.0.0.1:9");
        var seeder = device.Run.World.CreateObject("Seed").AddComponent<SeedDisplayer>();
        // The world starts with seed 0. If SetDate reseeded it or drew a number, the comparison at
        // the end would fail.
        uint next = new GameRandom(0).NextUInt();
        seeder.SetDate("datetime: 2020-03-15T14:23:45.123456+00:00");
        Assert.Equal("14", seeder.foo);
        Assert.Equal(("", 0, 0), (GameManager.todayDate, GameManager.internetHour, GameManager.dailySeed));
        Assert.Equal(next, device.Run.World.Random.NextUInt());
    }

    /// <summary>
    /// The replies fail in turn for a missing line, an empty value, no time, a one-digit hour, an
    /// impossible date, hour 25, a signed hour and plain letters. The signed case matters because
    /// -1 fills both places of the hour and would pass as a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("timezone: Europe/London")]
    [InlineData("datetime: ")]
    [InlineData("datetime: 2020-03-15")]
    [InlineData("datetime: 2020-03-15T1")]
    [InlineData("datetime: 2020-13-45T10:00:00")]
    [InlineData("datetime: 2020-03-15T25:00:00")]
    [InlineData("datetime: 2020-03-15T-1:00:00")]
    [InlineData("datetime: abcdefghijTkl")]
    public void A_reply_without_a_usable_date_keeps_the_button_loading_with_one_line(string reply)
    {
        using var device = new Device("http://127.0.0.1:9");
        var button = device.Run.World.CreateObject("Daily").AddComponent<DailyButton>();
        int before = device.Run.Log.Errors.Count();
        // No frame is run, so the button gets this reply alone, and the count taken before shows
        // that it adds exactly one error line.
        button.SetDate(reply);
        Assert.True(button.loading);
        Assert.Equal(before + 1, device.Run.Log.Errors.Count());
    }

    /// <summary>
    /// The second reply has other lines around the datetime line, so it is found by its name and
    /// not its position. The hour stays text with its leading zero: 07, not 7.
    /// </summary>
    [Theory]
    [InlineData("datetime: 2020-03-15T14:23:45.123456+00:00", "2020-03-15", "14")]
    [InlineData("abbreviation: GMT\ndatetime: 2020-03-15T07:00:00+00:00\nday_of_week: 0\n", "2020-03-15", "07")]
    public void The_date_and_hour_come_from_the_datetime_line(string reply, string date, string hour)
    {
        Assert.True(DailyClock.TryExtract(reply, out var d, out var h));
        Assert.Equal((date, hour), (d, h));
    }

    [Fact]
    public void A_server_that_is_down_leaves_the_button_loading_with_the_error_line()
    {
        using var device = new Device("http://127.0.0.1:9");
        var go = device.Run.World.CreateObject("Daily");
        var label = go.AddComponent<TextLabel>();
        var button = go.AddComponent<DailyButton>();
        button.txt = label;
        device.Run.Step();
        device.StepUntil(() => device.Run.Log.Errors.Any(e => e.StartsWith(DailyClock.ErrorLine, StringComparison.Ordinal)), "the error line");
        // A few frames after the error show that the failure does not end the loading state.
        device.Run.Step(3);
        Assert.True(button.loading);
        Assert.Equal("Loading...", label.Text);
        // Until a date has come, a tap must not start a daily run, since there would be no day to
        // record.
        Fixtures.Tap(button);
        Assert.False(GameManager.daily);
    }
}
