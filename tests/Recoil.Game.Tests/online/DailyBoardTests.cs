/*
 * Tests the daily scoreboard, HighscoresDisplayer, against a live server, from posting scores to
 * the text and icons in its rows. Scores go in through PostToDaily from separate devices, each
 * settled before it is disposed; the board is then built by Screen or loaded as a real scene, and
 * stepped until its replies are drawn. A posted number carries the score in its thousands and the
 * hero in its last three digits, so 191337 shows as 191 with icon 2. Waits use the board's Renders
 * count together with Pending, since a page can still be on its way when an earlier one is drawn.
 */
using System.Numerics;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Online;

namespace Recoil.Game.Tests.Online;

public sealed class DailyBoardTests : GameTest
{
    /// <summary>
    /// Builds the board by hand, without assets or a scene, and wires up the fields it draws to.
    /// Call it before the first step, so the board starts with its rows and icons in place.
    /// </summary>
    private static HighscoresDisplayer Screen(Device device)
    {
        var w = device.Run.World;
        var canvas = w.CreateObject("DailyScoreboards");
        var board = canvas.AddComponent<HighscoresDisplayer>();
        // Nine separate sprites, one for each hero index, so that Assert.Same can tell which icon
        // was picked although they share one texture.
        for (int i = 0; i < 9; i++) board.icons.Add(new Sprite("hero" + i, Texture.WhitePixel, new RectInt(0, 0, 1, 1), Vector2.Zero));
        board.page = w.CreateObject("Page").AddComponent<TextLabel>();
        board.view = w.CreateObject("View").AddComponent<TextLabel>();
        board.your = w.CreateObject("Your").AddComponent<TextLabel>();
        board.yourIcon = w.CreateObject("YourIcon").AddComponent<Image>();
        for (int i = 0; i < HighscoresDisplayer.Rows; i++)
        {
            board.highscoreText.Add(w.CreateObject("Row" + i).AddComponent<TextLabel>());
            board.currentIcon.Add(w.CreateObject("Icon" + i).AddComponent<Image>());
        }
        var button = w.CreateObject("Daily").AddComponent<DailyButton>();
        // Starts closed, so that a test can see the board itself open the button on its first
        // frame.
        button.canGo = false;
        board.button = button;
        return board;
    }

    [Fact]
    public async Task Entering_the_board_shows_the_players_page_with_its_row_in_yellow_and_the_hero_icons()
    {
        await using var server = await LiveServer.StartAsync();
        for (int i = 1; i <= 11; i++)
        {
            using var other = new Device(server.Address);
            // The thousands hold scores 1 to 11 and the hundreds vary the hero: i = 11 gives 11000
            // + 137 + 200 = 11337, shown as 11.
            other.Services.PostToDaily(i * 1000 + 137 + 100 * (i % 9));
            // The post must be finished before the using ends the device, or the score might not
            // reach the server.
            other.Settle();
        }
        using var device = new Device(server.Address);
        device.Services.PostToDaily(191337);
        device.Settle();
        // Moves the server on by two hours, so that the hour checked at the end, 14, must come
        // from its clock at the time the board asks.
        server.Clock.Now += TimeSpan.FromHours(2);

        var board = Screen(device);
        device.Run.Step();
        Assert.True(board.button!.canGo);
        Assert.All(board.highscoreText, r => Assert.Equal("Loading...", r.Text));
        device.StepUntil(() => board.Renders >= 1 && device.Services.Pending == 0, "the player's page");
        device.Run.Step(3);

        // Rank 1 of 12: the first page is already the player's.
        Assert.Equal(0, board.pagina);
        // The label gives ranks as page times 5 and that plus 5, so page 0 reads 0 / 5 and page 2
        // reads 10 / 15.
        Assert.Equal("( 0 / 5 )", board.page!.Text);
        string me = device.Client.PlayerName!;
        Assert.Equal("1. <color=yellow>" + me + "</color> - 191", board.highscoreText[0].Text);
        // The separate line for the player has two spaces after the rank where the row has one.
        Assert.Equal("1.  <color=yellow>" + me + "</color> - 191", board.your!.Text);
        Assert.Same(board.icons[2], board.yourIcon!.Sprite);
        Assert.Same(board.icons[2], board.currentIcon[0].Sprite);
        Assert.StartsWith("2. Player ", board.highscoreText[1].Text, StringComparison.Ordinal);
        Assert.EndsWith(" - 11", board.highscoreText[1].Text, StringComparison.Ordinal);
        Assert.Equal(14, board.button.hour);
    }

    [Fact]
    public async Task A_player_at_rank_twelve_lands_on_page_two_and_pages_wrap_at_both_ends()
    {
        await using var server = await LiveServer.StartAsync();
        for (int i = 1; i <= 11; i++)
        {
            using var other = new Device(server.Address);
            // These scores show as 901 to 911, all above the player's 1, which puts the player at
            // rank 12. With five rows a page that is page 2, second row: 11 / 5 = 2, remainder 1.
            other.Services.PostToDaily(900_000 + i * 1000 + 437);
            other.Settle();
        }
        using var device = new Device(server.Address);
        device.Services.PostToDaily(1237);
        device.Settle();
        var board = Screen(device);
        device.Run.Step();
        // Two renders are needed here: the first page is drawn before the board moves on to the
        // page that holds the player.
        device.StepUntil(() => board.Renders >= 2 && board.pagina == 2 && device.Services.Pending == 0, "the player's page");
        device.Run.Step(3);
        Assert.Equal("( 10 / 15 )", board.page!.Text);
        Assert.EndsWith(" - 901", board.highscoreText[0].Text, StringComparison.Ordinal);
        // The 0 posted on entry never replaces the day's best.
        Assert.Equal("12. <color=yellow>" + device.Client.PlayerName + "</color> - 1", board.highscoreText[1].Text);
        Assert.Same(board.icons[1], board.currentIcon[1].Sprite);
        Assert.Equal("Loading...", board.highscoreText[2].Text);

        board.pagina = 0;
        board.AddRemovePage(-1);
        // There are 100 pages of five, ranks up to 500, so one step back from page 0 lands on 99
        // and one step forward from there returns to 0.
        Assert.Equal((99, "( 495 / 500 )"), (board.pagina, board.page.Text));
        board.AddRemovePage(1);
        Assert.Equal(0, board.pagina);
        // No frame has run since the page turned: the rows go back to the loading text in the call
        // itself, not when the reply arrives.
        Assert.All(board.highscoreText, r => Assert.Equal("Loading...", r.Text));
    }

    [Fact]
    public async Task A_score_of_zero_shows_a_dash_and_moves_no_page()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address);
        // As the screen's own post on entry would, had the board been read after it.
        device.Services.PostToDaily(0);
        device.Settle();
        var board = Screen(device);
        device.Run.Step();
        device.StepUntil(() => board.Renders >= 1 && device.Services.Pending == 0, "the board");
        // The player's row exists but has no score to show, so it is reduced to a dash, the line
        // for the player stays empty and the board remains on page 0.
        Assert.Equal((0, " - ", ""), (board.pagina, board.highscoreText[0].Text, board.your!.Text));
        Assert.Equal("Loading...", board.highscoreText[1].Text);
    }

    [Fact]
    public async Task The_daily_screens_buttons_turn_its_page_day_and_hero_as_its_keys_do_in_the_games_language()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address);
        device.Run.LoadAssets();
        Recoil.Game.Content.GameContent.Register(device.Run.World);
        device.Run.LoadScene(ServiceScreens.DailyScoreboards);
        // Set after the scene has loaded, because the Language instance is needed, and before the
        // first step, so the board already starts in Italian.
        Screens.Language.Instance!.currentLanguage = Screens.Language.Italian;
        device.Run.Step();
        var board = device.Run.World.FindObjectOfType<HighscoresDisplayer>()!;
        // A non-empty ServerToday means that the server's day is known, which the board needs
        // before it can count days back.
        device.StepUntil(() => board.ServerToday.Length > 0 && device.Services.Pending == 0, "today's board");
        void Click(string button) => Fixtures.Click(device.Run, device.Run.World.Find("Button " + button)!);
        Click("dailyboard.earlier");
        // Filter -1 stands for all heroes. Two presses of the next-hero button take it from -1
        // through 0 to 1, HARD SKIN.
        Assert.Equal((1, -1), (board.daysBack, board.heroFilter));
        Click("dailyboard.heroafter");
        Click("dailyboard.heroafter");
        Assert.Equal((1, 1), (board.daysBack, board.heroFilter));
        Assert.EndsWith(" - HARD SKIN", board.view!.Text, StringComparison.Ordinal);
        Click("dailyboard.later");
        Click("dailyboard.herobefore");
        Click("dailyboard.herobefore");
        Assert.Equal((0, -1), (board.daysBack, board.heroFilter));
        Assert.Equal("OGGI - TUTTI GLI EROI", board.view.Text);
        Click("dailyboard.next");
        Assert.Equal(1, board.pagina);
    }

    [Fact]
    public async Task The_keys_step_back_over_past_london_days_and_filter_by_hero()
    {
        // Each call is a new device and so a new player; the server dates the score by its own
        // clock, so the order of the posts and the clock change below matters.
        await using var server = await LiveServer.StartAsync();
        void Post(long posted)
        {
            using var other = new Device(server.Address);
            other.Services.PostToDaily(posted);
            other.Settle();
        }
        // Yesterday: 80 with STANDARD, 50 with HARD SKIN. Today: 70 with HARD SKIN and the player's 191 with WRATH.
        Post(80_137);
        Post(50_237);
        // Scores posted above this line belong to 2020-03-15, those below to 2020-03-16.
        server.Clock.Now += TimeSpan.FromDays(1);
        Post(70_237);
        using var device = new Device(server.Address);
        device.Services.PostToDaily(191_337);
        device.Settle();

        var board = Screen(device);
        device.Run.Step();
        device.StepUntil(() => board.Renders >= 1 && device.Services.Pending == 0, "today's board");
        device.Run.Step(3);
        Assert.Equal("TODAY - ALL HEROES", board.view!.Text);
        string me = device.Client.PlayerName!;
        Assert.Equal("1. <color=yellow>" + me + "</color> - 191", board.highscoreText[0].Text);
        Assert.EndsWith(" - 70", board.highscoreText[1].Text, StringComparison.Ordinal);

        // A step after each press: a key pressed again before a frame saw it up is no new press.
        void Press(Key key)
        {
            device.Run.Tap(key);
            device.Run.Step();
        }
        // The renders argument is the total since the board was made, so each call passes one more
        // than the last. In the calls this function's name hides the enum, which is why they write
        // Engine.Input.Key in full.
        void Key(Key key, int renders, string what)
        {
            Press(key);
            device.StepUntil(() => board.Renders >= renders && device.Services.Pending == 0, what);
            device.Run.Step(3);
        }
        Key(Engine.Input.Key.W, 2, "yesterday's board");
        Assert.Equal((1, "2020-03-15 - ALL HEROES"), (board.daysBack, board.view.Text));
        Assert.EndsWith(" - 80", board.highscoreText[0].Text, StringComparison.Ordinal);
        Assert.EndsWith(" - 50", board.highscoreText[1].Text, StringComparison.Ordinal);
        // Rows past the last score keep their loading text, as today's do.
        Assert.Equal("Loading...", board.highscoreText[2].Text);
        // The player did not play that day: no "your" line, no yellow row.
        Assert.Equal("", board.your!.Text);
        Assert.DoesNotContain(board.highscoreText, r => r.Text.Contains("yellow", StringComparison.Ordinal));

        // E: STANDARD, then HARD SKIN; each hero's scores ranked among themselves. Each press waits
        // for its page: a reply that came back before the next press would be drawn and counted.
        Key(Engine.Input.Key.E, 3, "yesterday's STANDARD scores");
        Assert.Equal("2020-03-15 - STANDARD", board.view.Text);
        Assert.EndsWith(" - 80", board.highscoreText[0].Text, StringComparison.Ordinal);
        Assert.Equal("Loading...", board.highscoreText[1].Text);
        Key(Engine.Input.Key.E, 4, "yesterday's HARD SKIN scores");
        Assert.Equal("2020-03-15 - HARD SKIN", board.view.Text);
        Assert.StartsWith("1. ", board.highscoreText[0].Text, StringComparison.Ordinal);
        Assert.EndsWith(" - 50", board.highscoreText[0].Text, StringComparison.Ordinal);
        Assert.Same(board.icons[1], board.currentIcon[0].Sprite);
        Assert.Equal("Loading...", board.highscoreText[1].Text);

        // Changing the day keeps the hero filter: only the 70 made with HARD SKIN is left and the
        // player's 191 with WRATH is gone.
        Key(Engine.Input.Key.S, 5, "today's HARD SKIN scores");
        Assert.Equal((0, "TODAY - HARD SKIN"), (board.daysBack, board.view.Text));
        Assert.EndsWith(" - 70", board.highscoreText[0].Text, StringComparison.Ordinal);
        Assert.Equal("Loading...", board.highscoreText[1].Text);

        // Q back to every hero; S never goes past today; W stops thirty days back.
        Press(Engine.Input.Key.Q);
        Press(Engine.Input.Key.Q);
        Press(Engine.Input.Key.S);
        Assert.Equal((0, -1), (board.daysBack, board.heroFilter));
        // Five presses more than the limit of 30 days. Thirty days before 2020-03-16 is
        // 2020-02-15, counted across 29 February.
        for (int i = 0; i < 35; i++) Press(Engine.Input.Key.W);
        Assert.Equal((HighscoresDisplayer.MaxDaysBack, "2020-02-15 - ALL HEROES"), (board.daysBack, board.view.Text));
        // Waits for the text instead of a render count, because the quick presses leave it open
        // how many replies get drawn.
        device.StepUntil(() => board.highscoreText[0].Text == " - " && device.Services.Pending == 0, "an empty day");
        Assert.Equal("", board.your.Text);
    }

    /// <summary>
    /// In the rows with an icon, the hundreds digit less one is the index: 137 gives 0, 337 gives 2
    /// and 937 gives 8. Endings that match no hero, 000 and 938, give -1 here, which stands for a
    /// null icon.
    /// </summary>
    [Theory]
    [InlineData(191337L, 2)]
    [InlineData(137L, 0)]
    [InlineData(5937L, 8)]
    [InlineData(5000L, -1)]
    [InlineData(5938L, -1)]
    public void The_icon_comes_from_the_last_three_digits(long posted, int icon)
    {
        using var device = new Device("http://127.0.0.1:9");
        var board = Screen(device);
        Assert.Same(icon < 0 ? null : board.icons[icon], board.Icon(posted));
    }
}
