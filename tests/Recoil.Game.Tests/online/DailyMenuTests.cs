/*
 * Plays the daily run through the real menu scenes with real content, from the main screen's entry
 * to the hero selection, the levels and the scoreboard's title. WithContent prepares the device;
 * each test then loads a scene, taps keys and waits for the server's date before it reads a label.
 * The server is mostly set to 12:00 UTC on 1 July 2020, which is 13:00 in London, so a run already
 * used that day shows 24 - 13 + 5 = 16 hours to wait. GameManager.daily is static and outlives a
 * scene change, so tests set or clear it themselves.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.Online;

public sealed class DailyMenuTests : GameTest
{
    /// <summary>A device with the game's art, content and save files, as the desktop has them.</summary>
    internal static Device WithContent(Recoil.Server.Tests.TestServer server)
    {
        var device = new Device(server.Address);
        var run = device.Run;
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        SaveFiles.Configure(run.Data, run.World.Log);
        return device;
    }

    [Fact]
    public async Task The_main_screens_daily_entry_opens_once_a_London_day_and_leads_to_the_hero_selection()
    {
        await using var server = await LiveServer.StartAsync(new DateTimeOffset(2020, 7, 1, 12, 0, 0, TimeSpan.Zero));
        using var device = WithContent(server);
        var run = device.Run;

        // Looks the label up again on each call, because loading the main screen a second time
        // makes a new one.
        TextLabel State() => run.World.Find("DailyState")!.GetComponent<TextLabel>()!;
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        Assert.Equal("Loading...", State().Text);
        device.StepUntil(() => State().Text != "Loading...", "the date");
        Assert.Equal("TODAY'S RUN IS OPEN", State().Text);

        // From PLAY, where the menu starts, D moves to the daily entry and Space starts it; the
        // step between them lets the menu take in the move first.
        run.Tap(Key.D);
        run.Step();
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
        Assert.True(GameManager.daily);
        Assert.Equal("2020-07-01", GameManager.todayDate);
        // The saved hour is London's 13, not the server's 12 in UTC.
        Assert.Equal(("2020-07-01", "13"), (SaveToday.LoadData()!.lastDay, SaveToday.LoadData()!.lastHour));

        // Back on the menu the same London day: closed until 05:00 tomorrow.
        GameManager.daily = false;
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        device.StepUntil(() => State().Text != "Loading...", "the date");
        Assert.Equal("Next in: ~16h", State().Text);
        // The same keys as before now leave the player on the main screen, as the day has been
        // used.
        run.Tap(Key.D);
        run.Step();
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Assert.False(GameManager.daily);
    }

    [Fact]
    public async Task The_daily_entrys_state_line_follows_a_language_switch_on_the_main_screen_in_each_state()
    {
        await using var server = await LiveServer.StartAsync(new DateTimeOffset(2020, 7, 1, 12, 0, 0, TimeSpan.Zero));
        using var device = WithContent(server);
        var run = device.Run;

        TextLabel State() => run.World.Find("DailyState")!.GetComponent<TextLabel>()!;
        void Press(Key key)
        {
            run.Tap(key);
            run.Step();
        }
        void SwitchLanguage()
        {
            // Space on the language entry changes the language; the further step gives the state
            // line a frame to follow.
            Press(Key.Space);
            run.Step();
        }
        // From PLAY, A twice: past QUIT to the language entry.
        void ToLanguage()
        {
            Press(Key.A);
            Press(Key.A);
        }
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        ToLanguage();
        SwitchLanguage();
        // The language was switched before the date was waited for, so the loading text may be in
        // either language and both must count as not ready.
        device.StepUntil(() => State().Text is not ("Caricamento..." or "Loading..."), "the date");
        Assert.Equal("LA SFIDA DI OGGI E' APERTA", State().Text);
        SwitchLanguage();
        Assert.Equal("TODAY'S RUN IS OPEN", State().Text);

        // Started today: the closed line in either language.
        SaveToday.SaveData("2020-07-01", "13");
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        device.StepUntil(() => State().Text.StartsWith("Next", StringComparison.Ordinal), "the date");
        Assert.Equal("Next in: ~16h", State().Text);
        // The reload puts the selection back on PLAY, so the two steps to the language entry are
        // taken again.
        ToLanguage();
        SwitchLanguage();
        Assert.Equal("Prossima fra: ~16h", State().Text);
    }

    [Fact]
    public async Task The_daily_boards_title_names_today_only_on_todays_board()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = WithContent(server);
        var run = device.Run;

        run.LoadScene(DeathScreenHandler.DailyScoreboards);
        run.Step();
        var board = run.World.FindObjectOfType<HighscoresDisplayer>()!;
        device.StepUntil(() => board.ServerToday.Length > 0, "today's board");
        var labels = new List<TextLabel>();
        string Title()
        {
            run.World.FindObjectsOfType(labels);
            // Joins whichever of the two titles is found, so if both showed at once the text would
            // hold a bar and match neither expectation.
            return string.Join("|", labels.Where(l => l.Transform.Parent?.GameObject.Name is "dailyboard.title" or "dailyboard.past").Select(l => l.Text));
        }
        Assert.Equal("TODAY'S DAILY", Title());
        // W goes one day back, which swaps the title; S returns to today and must bring the first
        // title back.
        run.Tap(Key.W);
        run.Step(2);
        Assert.Equal(1, board.daysBack);
        Assert.Equal("PAST DAILY", Title());
        run.Tap(Key.S);
        run.Step(2);
        Assert.Equal("TODAY'S DAILY", Title());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_hero_selection_asks_the_day_again_for_a_daily_run_and_says_daily_there_and_in_the_levels(bool daily)
    {
        await using var server = await LiveServer.StartAsync(new DateTimeOffset(2020, 7, 1, 12, 0, 0, TimeSpan.Zero));
        using var device = WithContent(server);
        var run = device.Run;
        GameManager.daily = daily;
        // Emptied so that a date found later can only have been set by this visit to the hero
        // selection.
        GameManager.todayDate = "";

        run.LoadScene(MenuScenes.CharacterSelectionRoom);
        run.Step();
        var seeds = run.World.FindObjectOfType<SeedDisplayer>()!;
        // The date arrives in both cases, so the run without daily mode is also checked after the
        // reply, when a wrong copy into todayDate would show.
        device.StepUntil(() => seeds.HasDate, "the day");
        run.Step();
        Assert.Equal(daily ? "2020-07-01" : "", GameManager.todayDate);
        // The banner is found even while it is switched off, so its active state is what tells the
        // two cases apart.
        Assert.Equal(daily, run.World.Find("SelectionScreen")!.Find("daily.banner")!.ActiveSelf);

        run.Tap(Key.Space);
        run.Step(3);
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        // The mark in the level follows the same flag, which must therefore survive the change
        // from the selection room to the first level.
        Assert.Equal(daily, run.World.Find("HUD")!.Find("daily.mark")!.ActiveSelf);
    }
}
