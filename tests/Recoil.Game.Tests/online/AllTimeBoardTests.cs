/*
 * Checks the all-time board against a live local server, with scores posted by real clients. The
 * board is built by hand from bare labels, and its pages are turned with D and A. Page changes go
 * through the server, so the tests wait on what the board has drawn before reading its rows. One
 * test covers two pages with the player's own row on the second, the other a board without scores.
 */
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Online;

namespace Recoil.Game.Tests.Online;

public sealed class AllTimeBoardTests : GameTest
{
    [Fact]
    public async Task The_board_shows_the_services_ranks_a_page_at_a_time_with_the_players_own_row_marked()
    {
        await using var server = await LiveServer.StartAsync();
        // Each pass is a new device, and so another player, with scores from 10 to 110. Settling
        // before it is disposed makes sure that its score has arrived.
        for (int i = 1; i <= 11; i++)
        {
            using var other = new Device(server.Address);
            other.Services.PostToLeaderBoard(i * 10);
            other.Settle();
        }
        using var device = new Device(server.Address);
        // Lower than all the others, which puts this player at rank 12, the second row of the
        // second page.
        device.Services.PostToLeaderBoard(5);
        device.Settle();

        var canvas = device.Run.World.CreateObject("Boards");
        var board = canvas.AddComponent<AllTimeBoard>();
        board.plain = Color.White;
        board.own = new Color(1f, 1f, 0f, 1f);
        board.pageLabel = canvas.AddComponent<TextLabel>();
        // The rows are filled in before the first step, so the board has labels to write to when
        // the page arrives.
        for (int i = 0; i < AllTimeBoard.RowsPerPage; i++) board.rows.Add(device.Run.World.CreateObject("Row" + i).AddComponent<TextLabel>());
        device.Run.Step();
        device.StepUntil(() => board.Shown == 0, "the first page");
        Assert.StartsWith("1. Player ", board.rows[0].Text, StringComparison.Ordinal);
        Assert.EndsWith(" - 110", board.rows[0].Text, StringComparison.Ordinal);
        Assert.Equal("( 1 - 10 )", board.pageLabel.Text);

        device.Run.Press(Key.D);
        device.Run.Step();
        device.Run.Release(Key.D);
        device.StepUntil(() => board.Shown == 1, "the second page");
        // Ranks run from the highest score down, so the second page opens with rank 11, the lowest
        // of the other scores.
        Assert.EndsWith(" - 10", board.rows[0].Text, StringComparison.Ordinal);
        Assert.Equal("12. " + device.Client.PlayerName + " - 5", board.rows[1].Text);
        Assert.Equal(board.own, board.rows[1].Color);
        Assert.Equal(board.plain, board.rows[0].Color);
        // A row past the last rank shows a dash when the board has scores; on an empty board the
        // rows stay blank.
        Assert.Equal("-", board.rows[2].Text);

        // Twelve ranks fill two pages: D stops at the second, A goes back to the first.
        Turn(device, Key.D);
        // pagina is the page chosen and moves with the key, while Shown follows only when that
        // page is drawn. That is why one is read at once and the other waited for.
        Assert.Equal(1, board.pagina);
        Turn(device, Key.A);
        device.StepUntil(() => board.Shown == 0, "the first page again");
        Assert.Equal("( 1 - 10 )", board.pageLabel.Text);
    }

    [Fact]
    public async Task An_empty_board_keeps_its_note_however_the_pages_are_turned()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address);
        var (board, note) = Screen(device);
        device.Run.Step();
        device.StepUntil(() => board.Total == 0, "the empty board");
        Turn(device, Key.D);
        Turn(device, Key.D);
        // With no scores there is no second page, so D must not move the choice, and A must not
        // take it below zero.
        Assert.Equal(0, board.pagina);
        Turn(device, Key.A);
        Assert.Equal(0, board.pagina);
        Assert.True(note.ActiveSelf);
        Assert.Equal("", board.pageLabel!.Text);
        Assert.All(board.rows, r => Assert.Equal("", r.Text));
    }

    /// <summary>
    /// Builds a board with its empty note. The row colours are left alone, since an empty board has
    /// no own row to mark.
    /// </summary>
    private static (AllTimeBoard Board, Recoil.Engine.Core.GameObject Note) Screen(Device device)
    {
        var canvas = device.Run.World.CreateObject("Boards");
        var board = canvas.AddComponent<AllTimeBoard>();
        board.pageLabel = canvas.AddComponent<TextLabel>();
        board.emptyNote = device.Run.World.CreateObject("NoScores");
        for (int i = 0; i < AllTimeBoard.RowsPerPage; i++) board.rows.Add(device.Run.World.CreateObject("Row" + i).AddComponent<TextLabel>());
        return (board, board.emptyNote);
    }

    /// <summary>
    /// Presses and releases on separate steps. The step after the release lets the game see the key
    /// up, so two calls in a row count as two presses.
    /// </summary>
    private static void Turn(Device device, Key key)
    {
        device.Run.Press(key);
        device.Run.Step();
        device.Run.Release(key);
        device.Run.Step();
    }
}
