/*
 * Feeds ServicesClient fixed replies and checks which of them it accepts as a board page. Canned
 * takes the place of the network below HttpService, so the client's own parsing and checking
 * decide the result. Each row of Replies gives a label, a body and whether a page should come
 * back; a refused body must give null and not an exception.
 */
using System.Net;
using System.Text;
using Recoil.Engine.IO;
using Recoil.Game.Platform;

namespace Recoil.Game.Tests.Online;

/// <summary>A board page the boards would draw is whole: a reply missing a field they read is no page at all.</summary>
public sealed class BoardPageReplyTests
{
    /// <summary>
    /// Answers each request with status 200 and the same body, so a page can be refused only for
    /// its content.
    /// </summary>
    private sealed class Canned(string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }

    /// <summary>
    /// One complete entry, spliced into the bodies below. Those that need a faulty entry write it
    /// out with a field left out.
    /// </summary>
    private const string Entry = """{"rank":1,"playerId":"aa","name":"Ann","score":5137,"postedAt":"2026-12-23T10:00:00"}""";

    public static TheoryData<string, string, bool> Replies => new()
    {
        { "whole", $$"""{"board":"b","day":"d","total":1,"entries":[{{Entry}}],"me":{{Entry}}}""", true },
        { "whole, no own entry", $$"""{"board":"b","day":"d","total":1,"entries":[{{Entry}}],"me":null}""", true },
        { "an empty object", "{}", false },
        { "no entries", """{"board":"b","day":"d","total":0,"entries":null}""", false },
        { "no day", $$"""{"board":"b","total":1,"entries":[{{Entry}}]}""", false },
        { "an entry that is null", """{"board":"b","day":"d","total":1,"entries":[null]}""", false },
        { "an entry without a name", """{"board":"b","day":"d","total":1,"entries":[{"rank":1,"playerId":"aa","score":5,"postedAt":"t"}]}""", false },
        { "an own entry without its time", """{"board":"b","day":"d","total":0,"entries":[],"me":{"rank":1,"playerId":"aa","name":"Ann","score":5}}""", false },
        { "the JSON null", "null", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_page_comes_back_only_with_every_field_the_boards_read(string what, string body, bool whole)
    {
        using var http = new HttpService(new Canned(body));
        // Nothing is contacted at this address, because the handler answers in the process.
        var client = new ServicesClient(http, "http://127.0.0.1:9", null);

        var page = await client.LoadScores("leaderboard_daily");

        // The is test binds tighter than ==, so this compares whole with whether a page came back.
        // The label in the message tells which body failed.
        Assert.True(whole == page is not null, $"{what}: {(page is null ? "no page" : "a page")}");
        if (page is not null) Assert.All(page.Entries, e => Assert.NotNull(e.Name));
    }
}
