/*
 * Plays generated HTTP replies, many of them damaged, to a real ServicesClient and checks how each
 * call ends. Run draws the cases, then parallel workers each store their case in a shared
 * dictionary under its index and point a client at a base address ending in c{index}.
 * ScriptedServer reads that index back out of the request path and sends the matching reply. So a
 * case must be in the dictionary before its client sends anything, and it leaves only once its
 * call is done. Perform makes the call and names what is missing from the result; Run adds up the
 * counts and turns them into its return value.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using CsCheck;
using Recoil.Engine.IO;
using Recoil.Game.Platform;
using Recoil.Tests.Shared;

namespace Recoil.LongRuns;

/// <summary>
/// Malformed replies through the game's services client: a server on 127.0.0.1 answers each case's
/// request with a generated reply (a good one damaged in its bytes, its length, its status, its
/// headers, its pace or its ending), after a good sign-in when the case asks for one. Each call
/// must come back, within the deadlines its requests can take, with a failure or a whole result;
/// no exception may escape and the device's stored identity must stay as it was.
/// </summary>
internal static class HttpFuzz
{
    /// <summary>
    /// The timeout handed to HttpService. The generated stalls (50 to 900 ms) fall on both sides of
    /// it and Ending.Hold (5 s) far outlasts it, so a change here shifts which cases time out.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromMilliseconds(400);
    /// <summary>
    /// The reply limit handed to HttpService. Body sizes its long names from it: the shortest has
    /// 65526 letters and 11 characters around them, 65537 bytes in all, one past the limit.
    /// </summary>
    private const int MaxReply = 64 * 1024;

    /// <summary>
    /// Cases draws from all of these values, so a new one needs an entry in GoodBodies, or Body
    /// fails on the lookup, and its own arm in Perform, or it runs as Time.
    /// </summary>
    private enum Call { SignIn, Page, OpenSave, CommitSave, Achievements, PostScore, Time }

    private enum Ending { Close, Reset, Hold }

    /// <summary>
    /// Head and Body are kept apart because DripMs paces the body alone; the head goes out in one
    /// write.
    /// </summary>
    private sealed record Reply(byte[] Head, byte[] Body, int DripMs, int StallBeforeMs, Ending End);

    /// <summary>
    /// SignedIn is read on both sides: Perform signs in before the call, and the server answers
    /// that sign-in with the good reply instead of this one.
    /// </summary>
    private sealed record Case(Call Call, bool SignedIn, Reply Reply);

    /// <summary>
    /// The whole replies that Body starts its damage from. The SignIn text also serves as the
    /// server's good sign-in, so it has to stay valid.
    /// </summary>
    private static readonly Dictionary<Call, string> GoodBodies = new()
    {
        [Call.SignIn] = """{"token":"tok-0123456789","playerId":"0123456789abcdef","name":"Ann"}""",
        [Call.Page] = """{"board":"leaderboard_daily","day":"2026-12-23","total":2,"entries":[{"rank":1,"playerId":"aa","name":"Ann","score":5137,"postedAt":"2026-12-23T10:00:00"},{"rank":2,"playerId":"bb","name":"Bob","score":3237,"postedAt":"2026-12-23T11:00:00"}],"me":{"rank":2,"playerId":"bb","name":"Bob","score":3237,"postedAt":"2026-12-23T11:00:00"}}""",
        [Call.OpenSave] = """{"name":"frwll","version":3,"data":"AAEC"}""",
        [Call.CommitSave] = """{"name":"frwll","version":4,"data":"AAEC"}""",
        [Call.Achievements] = """{"achievements":[{"id":"a1","unlocked":true,"unlockedMs":5},{"id":"a2","unlocked":false,"unlockedMs":0}]}""",
        [Call.PostScore] = """{"board":"leaderboard_highscores_2","day":"","score":99}""",
        [Call.Time] = "timezone: Europe/London\ndatetime: 2026-12-23T18:00:00.000000+00:00\nutc_offset: +00:00\nunixtime: 1798048800\n",
    };

    // Values of the wrong kind where the game expects others.
    private static readonly string[] WrongValues = ["null", "\"\"", "-1", "1e999", "[]", "{}", "true", "\"x\"", "9223372036854775808", "\"\\u0000\""];

    /// <summary>
    /// The weights add up to 19, so about 3 bodies in 19 come through undamaged here; framing,
    /// status or a cut may still spoil those later.
    /// </summary>
    private static Gen<byte[]> Body(Call call)
    {
        var good = Encoding.UTF8.GetBytes(GoodBodies[call]);
        var json = GoodBodies[call];
        return Gen.Frequency(
            (3, Gen.Const(good)),
            (6, ByteMutations.Mutate(good)),
            // a value swapped for one of the wrong kind
            (6, Gen.Select(Gen.Int[0, Math.Max(0, json.Length - 1)], Gen.OneOf(WrongValues), (at, v) =>
            {
                // Swaps the value after the first colon at or past a random position. In the
                // OpenSave body, position 10 lies inside "frwll", the next colon follows
                // "version", and 3 becomes, say, null. A colon inside a time, or one before an
                // array, gives broken JSON instead, which is just as useful.
                int colon = json.IndexOf(':', at);
                // Past the last colon there is no value to swap, so the wrong value becomes the
                // whole body.
                if (colon < 0) return Encoding.UTF8.GetBytes(v);
                int end = json.IndexOfAny([',', '}', ']'], colon + 1);
                // The Time text has no comma or closing bracket, so there everything after the
                // colon is replaced.
                if (end < 0) end = json.Length;
                return Encoding.UTF8.GetBytes(json[..(colon + 1)] + v + json[end..]);
            })),
            (2, Gen.OneOf("{}", "[]", "null", "\"\"", "", "{\"entries\":null}", "{\"achievements\":[null]}", "{\"version\":\"1\",\"data\":null}").Select(s => Encoding.UTF8.GetBytes(s))),
            // nested past any parser's depth, and larger than the client takes
            (1, Gen.Int[100, 5000].Select(n => Encoding.ASCII.GetBytes(new string('[', n)))),
            (1, Gen.Int[MaxReply - 10, MaxReply * 3].Select(n => Encoding.ASCII.GetBytes("{\"name\":\"" + new string('x', n) + "\"}"))));
    }

    /// <summary>
    /// The text is written out raw, so an entry can carry header lines of its own after a line
    /// break. An empty entry leaves a blank line where the status belongs.
    /// </summary>
    private static readonly Gen<string> Status = Gen.Frequency(
        (8, Gen.Const("HTTP/1.1 200 OK")),
        (4, Gen.OneOf("HTTP/1.1 201 Created", "HTTP/1.1 204 No Content", "HTTP/1.1 304 Not Modified", "HTTP/1.1 401 Unauthorized",
            "HTTP/1.1 409 Conflict", "HTTP/1.1 500 Oops", "HTTP/1.1 302 Found", "HTTP/1.1 301 Moved\r\nLocation: file:///etc", "HTTP/1.1 307 Again\r\nLocation: /c0/api/signin",
            "HTTP/1.1 999 Whatever", "HTTP/1.1 100 Continue", "HTTP/1.1 101 Switching Protocols\r\nUpgrade: x\r\nConnection: Upgrade",
            "HTTP/1.0 200 OK", "HTTP/2 200", "HTTP/1.1 OK", "garbage", "", "HTTP/1.1 200 OK\r\nHTTP/1.1 200 OK")));

    /// <summary>
    /// Takes the body's length before MakeReply chunks or cuts it. A 100-byte body cut to 40 still
    /// announces 100, so even the plain Content-Length can promise more than arrives. The empty
    /// entry adds no framing line at all.
    /// </summary>
    private static Gen<string> Framing(int bodyLength) => Gen.Frequency(
        (8, Gen.Const($"Content-Length: {bodyLength}")),
        (6, Gen.OneOf(
            $"Content-Length: {bodyLength + 50}", $"Content-Length: {Math.Max(0, bodyLength - 5)}", "Content-Length: 0", "Content-Length: -1",
            "Content-Length: 99999999999", "Content-Length: 1e3", $"Content-Length: {bodyLength}, {bodyLength + 1}",
            $"Content-Length: {bodyLength}\r\nContent-Length: {bodyLength + 3}", "Transfer-Encoding: chunked", "Transfer-Encoding: gzip",
            $"Transfer-Encoding: chunked\r\nContent-Length: {bodyLength}", "", "Connection: close")));

    private static readonly Gen<string> GarbageHeaders = Gen.Frequency(
        (10, Gen.Const("Content-Type: application/json")),
        (4, Gen.OneOf("Content-Type: text/plain; charset=nothing", "No colon here", ": empty name", "X-Long: " + new string('a', 70_000),
            "Content-Type: application/json\r\n\tfolded: value", "X\u0001Bad: \u00ff\u00fe", "Set-Cookie: a=b; Domain=.invalid")),
        (2, Gen.Byte.Array[1, 200].Select(b => Encoding.Latin1.GetString(b.Select(x => x is (byte)'\r' or (byte)'\n' ? (byte)'?' : x).ToArray()))));

    /// <summary>
    /// The body is drawn first because the framing and the cut both depend on its length. A cut of
    /// -1 means none. The chunked flag counts only when the framing announces chunks, so about half
    /// of those replies have a properly chunked body and the rest send raw bytes under that header.
    /// </summary>
    private static Gen<Reply> ReplyTo(Call call) =>
        from body in Body(call)
        from status in Status
        from framing in Framing(body.Length)
        from header in GarbageHeaders
        from chunked in Gen.Bool
        from drip in Gen.Frequency((12, Gen.Const(0)), (1, Gen.Int[1, 40]))
        from stall in Gen.Frequency((12, Gen.Const(0)), (1, Gen.Int[50, 900]))
        from end in Gen.Frequency((6, Gen.Const(Ending.Close)), (2, Gen.Const(Ending.Reset)), (2, Gen.Const(Ending.Hold)))
        from cut in Gen.Frequency((8, Gen.Const(-1)), (1, Gen.Int[0, body.Length]))
        select MakeReply(status, framing, header, body, chunked && framing.StartsWith("Transfer-Encoding: chunked", StringComparison.Ordinal), drip, stall, end, cut);

    private static Reply MakeReply(string status, string framing, string header, byte[] body, bool wellChunked, int drip, int stall, Ending end, int cut)
    {
        // One chunk with its size in hex, then the closing empty chunk: 26 bytes give "1a", the
        // body and "0". Wrapping comes before the cut, whose position was drawn from the bare
        // body's length, so any cut here loses the closing chunk.
        if (wellChunked) body = [.. Encoding.ASCII.GetBytes($"{body.Length:x}\r\n"), .. body, .. "\r\n0\r\n\r\n"u8];
        if (cut >= 0 && cut < body.Length) body = body[..cut];
        var head = new StringBuilder(status).Append("\r\n");
        // An empty line would end the headers early, so empty entries are left out.
        foreach (var line in (string[])[framing, header]) if (line.Length > 0) head.Append(line).Append("\r\n");
        head.Append("\r\n");
        return new Reply(Encoding.Latin1.GetBytes(head.ToString()), body, drip, stall, end);
    }

    /// <summary>
    /// For Call.SignIn the flag changes nothing, as both Perform and the server leave that call out
    /// of the prior sign-in.
    /// </summary>
    private static readonly Gen<Case> Cases =
        from call in Gen.OneOf(Enum.GetValues<Call>())
        from signedIn in Gen.Frequency((4, Gen.Const(true)), (1, Gen.Const(false)))
        from reply in ReplyTo(call)
        select new Case(call, signedIn, reply);

    /// <summary>
    /// Returns 0 only when both counters stayed at zero and the settings file is byte for byte the
    /// same, otherwise 1.
    /// </summary>
    public static int Run(int count)
    {
        var cases = new ConcurrentDictionary<int, Case>();
        using var server = new ScriptedServer(cases, Encoding.UTF8.GetBytes(GoodBodies[Call.SignIn]));
        var dir = Path.Combine(Path.GetTempPath(), "recoil-httpfuzz-" + Guid.NewGuid().ToString("N"));
        var settings = new SettingsStore(Path.Combine(dir, "settings.json"), new Log());
        // The identity must be set and saved before the bytes are read below, as they are the
        // baseline for the check at the end. All the clients share this one store.
        settings.SetString(ServicesClient.InstallIdKey, "fuzz-install-0123456789");
        settings.SetString(ServicesClient.SecretKey, "fuzz-secret-0123456789abcdef");
        settings.Save();
        var identity = File.ReadAllBytes(Path.Combine(dir, "settings.json"));

        var faults = new ConcurrentQueue<string>();
        long escaped = 0, hung = 0;
        double slowest = 0;
        // Draws every case before the clock starts, so generating them is not part of the reported
        // time.
        var all = Cases.Array[count].Single();
        var clock = Stopwatch.StartNew();
        using var http = new HttpService(timeout: Deadline, maxReplyBytes: MaxReply);
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 64 }, i =>
        {
            var c = all[i];
            // Must come before the client's first request: the server closes the connection on an
            // index it can't find.
            cases[i] = c;
            var client = new ServicesClient(http, $"{server.Url}c{i}", settings);
            // Sign-in, the request, and a second sign-in and resend after a 401: four deadlines at most.
            var bound = Deadline * 4 + TimeSpan.FromSeconds(2);
            long began = Stopwatch.GetTimestamp();
            Task<string?> run;
            try
            {
                run = Perform(client, c);
            }
            catch (Exception ex)
            {
                Interlocked.Increment(ref escaped);
                faults.Enqueue($"{c.Call}: {ex.GetType().Name} {ex.Message}");
                return;
            }
            // The bound is 4 × 0.4 + 2 = 3.6 s, and the wait gives up 10 s later. A call that
            // returns in between is counted as late below, but its result is still checked. One
            // given up on keeps its case in the dictionary, as it may still be sending requests.
            if (!run.Wait(bound + TimeSpan.FromSeconds(10)))
            {
                Interlocked.Increment(ref hung);
                faults.Enqueue($"{c.Call}: still running after {(bound + TimeSpan.FromSeconds(10)).TotalSeconds} s");
                return;
            }
            var took = Stopwatch.GetElapsedTime(began);
            // Workers update the maximum together, so reading and writing it need a lock; the
            // queue merely serves as the lock object.
            lock (faults) slowest = Math.Max(slowest, took.TotalMilliseconds);
            if (took > bound)
            {
                Interlocked.Increment(ref hung);
                faults.Enqueue($"{c.Call}: {took.TotalSeconds:F1} s, past its {bound.TotalSeconds:F1} s of deadlines");
            }
            if (run.IsFaulted)
            {
                Interlocked.Increment(ref escaped);
                var ex = run.Exception!.GetBaseException();
                faults.Enqueue($"{c.Call}: {ex.GetType().Name} {ex.Message}");
                return;
            }
            if (run.Result is { } wrong)
            {
                Interlocked.Increment(ref escaped);
                faults.Enqueue($"{c.Call}: {wrong}");
            }
            // Keeps the dictionary to calls in play. A later request for this index, such as one
            // redirected to /c0, has its connection closed without a reply.
            cases.TryRemove(i, out _);
        });
        // Compared after all workers have finished and before the directory is deleted.
        bool kept = File.ReadAllBytes(Path.Combine(dir, "settings.json")).AsSpan().SequenceEqual(identity);
        Directory.Delete(dir, recursive: true);

        Console.WriteLine($"http replies: {count} calls in {clock.Elapsed.TotalSeconds:F1} s over {server.Connections} connections; deadline {Deadline.TotalMilliseconds} ms a request");
        Console.WriteLine($"  {escaped} exceptions or broken results escaped, {hung} past their deadlines, slowest call {slowest:F0} ms");
        Console.WriteLine($"  the stored identity {(kept ? "kept as it was" : "CHANGED")}");
        // Equal texts are counted together and the ten most frequent shown. Texts holding a
        // measured time rarely match, so late calls tend to stand alone.
        foreach (var f in faults.GroupBy(f => f).OrderByDescending(g => g.Count()).Take(10)) Console.WriteLine($"    {f.Count()} × {f.Key}");
        return escaped == 0 && hung == 0 && kept ? 0 : 1;
    }

    /// <summary>One call as the game makes it; a text when what came back is not whole (a field the game reads is missing).</summary>
    private static async Task<string?> Perform(ServicesClient client, Case c)
    {
        // The outcome of this sign-in isn't examined; only the call that follows is judged.
        if (c.SignedIn && c.Call != Call.SignIn) await client.SignIn();
        switch (c.Call)
        {
            case Call.SignIn:
                await client.SignIn();
                return null;
            case Call.Page:
                var page = await client.LoadScores("leaderboard_daily");
                // No page at all is an accepted failure; only a page with holes in it is reported.
                // The saved games and achievements below follow the same rule.
                if (page is null) return null;
                if (page.Board is null || page.Day is null || page.Entries is null) return "a page without its board, day or entries";
                if (page.Entries.Any(e => e is null || e.Name is null || e.PlayerId is null || e.PostedAt is null)) return "a page entry without its name, id or time";
                if (page.Me is { } me && (me.Name is null || me.PlayerId is null || me.PostedAt is null)) return "a page's own entry without its name, id or time";
                return null;
            case Call.OpenSave:
                var save = await client.OpenSavedGame("frwll");
                return save is { Data: null } ? "a saved game without data" : null;
            case Call.CommitSave:
                // Sends version 3, the one in the good OpenSave body; the good commit reply
                // answers with 4.
                var (_, stored) = await client.CommitSavedGame("frwll", 3, "AAEC");
                return stored is { Data: null } ? "a committed game without data" : null;
            case Call.Achievements:
                var set = await client.UnlockedAchievements();
                return set is not null && set.Contains(null!) ? "a null achievement id" : null;
            case Call.PostScore:
                var posted = await client.PostScore("leaderboard_highscores_2", 99);
                return posted.Text is null ? "a reply without text" : null;
            default:
                var time = await client.LondonTime();
                return time.Text is null ? "a reply without text" : null;
        }
    }

    /// <summary>
    /// Answers each request by the case its path names (/c{n}/…): a good sign-in when the case is
    /// signed in and the request is one, the case's reply otherwise, paced and ended as it says.
    /// </summary>
    private sealed class ScriptedServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Url can report only after the constructor
        /// has started the listener.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        private readonly ConcurrentDictionary<int, Case> cases;
        private readonly byte[] signIn;
        private int connections;

        public ScriptedServer(ConcurrentDictionary<int, Case> cases, byte[] signInBody)
        {
            this.cases = cases;
            // Built once with its true length, so the client can tell where it ends and reuse the
            // connection for the case's own request.
            signIn = [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {signInBody.Length}\r\nContent-Type: application/json\r\n\r\n"), .. signInBody];
            listener.Start(1024);
            _ = Accept();
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

        public int Connections => Volatile.Read(ref connections);

        private async Task Accept()
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    Interlocked.Increment(ref connections);
                    // Not awaited, so a stalled or held connection doesn't keep others from being
                    // accepted.
                    _ = Task.Run(() => Serve(client));
                }
            }
            catch (Exception) when (stop.IsCancellationRequested) { }
            catch (ObjectDisposedException) { }
        }

        private async Task Serve(TcpClient client)
        {
            // Disposing on every way out is what closes the connection, and it is all that
            // Ending.Close needs.
            using var _ = client;
            try
            {
                var stream = client.GetStream();
                // A connection can carry several requests: a sign-in, then the case's own.
                while (await ReadHead(stream) is { } path)
                {
                    // For "/c17/api/signin" the search from position 2 finds the slash at 4, so
                    // the index is "17" and the rest "/api/signin".
                    int slash = path.IndexOf('/', 2);
                    if (!path.StartsWith("/c", StringComparison.Ordinal) || slash < 0 || !int.TryParse(path.AsSpan(2, slash - 2), out int n) || !cases.TryGetValue(n, out var c))
                        return;
                    if (c.SignedIn && path[slash..].StartsWith("/api/signin", StringComparison.Ordinal) && c.Call != Call.SignIn)
                    {
                        await stream.WriteAsync(signIn, stop.Token);
                        continue;
                    }
                    // Every ending returns, so a connection carries at most one case reply; a
                    // resend has to open a new one.
                    await Send(stream, c.Reply);
                    switch (c.Reply.End)
                    {
                        case Ending.Reset:
                            // With a zero linger time the dispose that follows resets the
                            // connection instead of closing it in order, so it must be set before
                            // returning.
                            client.LingerState = new LingerOption(true, 0);
                            return;
                        case Ending.Hold:
                            // Keeps the connection open and silent well past the client's
                            // deadline; stopping the server ends the wait early.
                            await Task.Delay(TimeSpan.FromSeconds(5), stop.Token);
                            return;
                        default:
                            return;
                    }
                }
            }
            catch (Exception) { /* the client gave up or the run ended */ }
        }

        private async Task Send(NetworkStream stream, Reply reply)
        {
            if (reply.StallBeforeMs > 0) await Task.Delay(reply.StallBeforeMs, stop.Token);
            await stream.WriteAsync(reply.Head, stop.Token);
            if (reply.DripMs == 0)
            {
                await stream.WriteAsync(reply.Body, stop.Token);
                return;
            }
            // Sends 16 bytes at a time with a pause after each piece, the last included. A
            // 160-byte body at 40 ms takes 10 pieces and 400 ms, as long as the client's whole
            // deadline.
            for (int i = 0; i < reply.Body.Length; i += 16)
            {
                await stream.WriteAsync(reply.Body.AsMemory(i, Math.Min(16, reply.Body.Length - i)), stop.Token);
                await Task.Delay(reply.DripMs, stop.Token);
            }
        }

        /// <summary>The request's path once its headers and body are in; null when the client closed.</summary>
        private async Task<string?> ReadHead(NetworkStream stream)
        {
            var seen = new List<byte>();
            var one = new byte[1];
            // Reads single bytes up to the blank line so that nothing beyond it is taken; the
            // request's body and the next request stay in the stream.
            while (seen.Count < 4 || !(seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n'))
            {
                // A read of 0 means the client closed. The size limit stops a head that never
                // ends.
                if (await stream.ReadAsync(one, stop.Token) == 0 || seen.Count > 64 * 1024) return null;
                seen.Add(one[0]);
            }
            var head = Encoding.Latin1.GetString(seen.ToArray());
            var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            // 15 is the length of "Content-Length:". The body is read only to be dropped, since
            // otherwise the next ReadHead on this connection would start in the middle of it.
            if (length is not null && int.TryParse(length.AsSpan(15).Trim(), out int n) && n > 0)
            {
                var body = new byte[n];
                await stream.ReadExactlyAsync(body, stop.Token);
            }
            // The request line is method, path and version, so the second piece is the path.
            var parts = head.Split(' ', 3);
            return parts.Length >= 2 ? parts[1] : null;
        }

        public void Dispose()
        {
            // Cancelling comes first so that Accept sees the stop flag when its pending accept
            // fails. It also ends the reads, writes and delays still under way in Serve.
            stop.Cancel();
            listener.Stop();
        }
    }
}
