/*
 * Checks the web scoreboard client from both ends: how a name is escaped, how a reply becomes
 * highscoreList, and what a real board stores after uploads. AddNewHighscore is static but needs a
 * Highscores component in the world, and its result shows up only as a log line, so the tests step
 * frames until that line appears.
 */
using Recoil.Game.Online;

namespace Recoil.Game.Tests.Online;

public sealed class WebBoardClientTests : GameTest
{
    /// <summary>
    /// A space becomes a plus and other escaped characters become lowercase hex of their UTF-8
    /// bytes, so "é" gives the two bytes %c3%a9. Letters, dots and ~_-*() pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("a b/c", "a+b%2fc")]
    [InlineData("bob", "bob")]
    [InlineData("..", "..")]
    [InlineData("~_-.*()", "~_-.*()")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("été", "%c3%a9t%c3%a9")]
    [InlineData("a\tb\u007f", "a%09b%7f")]
    [InlineData("  ", "++")]
    public void Names_are_escaped_by_the_table(string name, string sent) => Assert.Equal(sent, Highscores.EscapeName(name));

    [Fact]
    public void A_reply_is_parsed_line_by_line_and_lines_that_are_not_entries_are_skipped_with_a_line()
    {
        using var run = new Engine.Hosting.HeadlessRunner();
        var hs = run.World.CreateObject("Board").AddComponent<Highscores>();
        // Only the first two fields count, so bob keeps 120. "nobar" has no separator, "12x" is no
        // number and 99999999999 exceeds a 32-bit int: these are the three logged skips. The blank
        // line is dropped silently, and "|7" is an entry with an empty name.
        hs.FormatHighscores("ann|5\nbob|120|5|x|2020-03-15\n\nnobar\namy|12x\nbig|99999999999\n|7\n");
        Assert.Equal([new Highscore("ann", 5), new Highscore("bob", 120), new Highscore("", 7)], hs.highscoreList);
        Assert.Equal(3, run.Log.Errors.Count(l => l.StartsWith("Web board line skipped: ", StringComparison.Ordinal)));
        Assert.Contains("bob   /   120", run.Log.Infos);
        // An empty reply clears the entries of the previous one.
        hs.FormatHighscores("");
        Assert.Empty(hs.highscoreList);
    }

    [Fact]
    public async Task Uploads_reach_the_real_board_and_no_name_reaches_another_path()
    {
        await using var server = await LiveServer.StartAsync();
        using var device = new Device(server.Address, server.Board());
        var hs = device.Run.World.CreateObject("Board").AddComponent<Highscores>();
        device.Run.Step();

        // Dot names go out as they are and the board refuses them; slashes are escaped into the name.
        foreach (var (name, score) in new[] { ("a b/c", 120), ("..", 999), (".", 998), ("../../api/saves/frwll", 3), ("x/../../..", 2) })
        {
            // Counted before the upload so that the wait looks only at newer lines; an earlier
            // name's result would otherwise end it at once.
            int lines = device.Run.Log.Lines.Count;
            Highscores.AddNewHighscore(name, score);
            device.StepUntil(() => device.Run.Log.Lines.Skip(lines).Any(l => l.Line.StartsWith("Scoreboard", StringComparison.Ordinal) || l.Line.StartsWith("ERRORE_SCOREBOARD", StringComparison.Ordinal)), "the upload of " + name);
        }
        // The two refusals are ".." and ".", so their 999 and 998 must be missing from the table
        // below.
        Assert.Equal(2, device.Run.Log.Errors.Count(l => l.StartsWith("ERRORE_SCOREBOARD : HTTP/1.1 400", StringComparison.Ordinal)));

        hs.DownloadData();
        device.StepUntil(() => hs.highscoreList.Length == 3, "the table");
        // Highest score first, with the slashes back inside the names.
        Assert.Equal([new Highscore("a b/c", 120), new Highscore("../../api/saves/frwll", 3), new Highscore("x/../../..", 2)], hs.highscoreList);
    }

    [Fact]
    public async Task The_write_code_is_never_sent_in_the_clear_off_this_machine()
    {
        // Plain http to a host that is not this machine, so the client must refuse before it sends
        // anything.
        using var device = new Device("http://127.0.0.1:9", new WebBoardSettings("http://example.invalid/lb/", new string('a', 44), new string('0', 24)));
        device.Run.World.CreateObject("Board").AddComponent<Highscores>();
        device.Run.Step();
        Highscores.AddNewHighscore("bob", 5);
        device.StepUntil(() => device.Run.Log.Errors.Any(), "the refusal");
        Assert.Equal("ERRORE_SCOREBOARD : the write code is sent only over https or to this machine", device.Run.Log.Errors.Single());
        await Task.CompletedTask;
    }
}
