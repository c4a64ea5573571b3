/*
 * Puts the server under many large or slow request bodies and checks its memory, its answers and
 * its queue. Two tests start a server process of their own, one with a small heap limit and one
 * whose peak memory is read; the third starts a test server with a tiny queue. Slow clients are
 * raw sockets: SendHeadAsync sends the head and the first bytes, then TrickleAsync feeds them all
 * until cancelled. That task must be cancelled and awaited before the sockets are disposed,
 * because it writes to them. Full-size uploads go through UploadAsync, which tries again when told
 * to wait.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace CaseRoll.Server.Tests;

/// <summary>Memory against bodies: what a client declares is not what the server holds, and large ones take turns.</summary>
public class BodyTests
{
    [Fact]
    public async Task Slow_bodies_declaring_25_MB_each_hold_no_such_buffers_under_a_small_heap_limit()
    {
        var folder = TestServer.NewFolder();
        // 128 MiB of heap: five buffers of the declared size would not fit, let alone forty.
        var limit = new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x8000000" };
        // All forty let in at once, so each is being read while the others are.
        await using var server = await ServerProcess.StartAsync(limit, Path.Combine(folder, "accounts.db"),
            "--Game:Limits:MinBodyBytesPerSecond", "1", "--Game:Limits:LargeBodiesAtOnce", "40");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // PATIENT gets its key before the slow bodies arrive, so the uploads below depend only on
        // how the server copes with them.
        var (_, key) = await RegisterAsync(http, "PATIENT");

        var slow = new List<TcpClient>();
        for (var i = 0; i < 40; i++)
        {
            // Forty such heads declare 1000000000 bytes together, against a heap of 134217728.
            slow.Add(await SendHeadAsync(server.BaseAddress, 25_000_000, $"Id=SLOW{i}&SaveFile=%7B"));
        }
        using var trickle = new CancellationTokenSource();
        var trickling = TrickleAsync(slow, trickle.Token);

        // Each round needs both the health answer and a stored upload, so an ordinary client is
        // served while all forty bodies are open.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("OK", await http.GetStringAsync("/health"));
            using var upload = new HttpRequestMessage(HttpMethod.Post, "/db/getdata7.php")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("Id", "PATIENT"), KeyValuePair.Create("SaveFile", $$"""{"money":{{i}}}"""),
                    KeyValuePair.Create("LastSeen", ""), KeyValuePair.Create("Coins", "1")]),
            };
            upload.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
            using var saved = await http.SendAsync(upload);
            Assert.Equal("saved", await TestServer.OkTextAsync(saved));
        }
        // Still being read, not refused: none of them has an answer.
        foreach (var client in slow)
        {
            // Available counts bytes that have arrived unread, so even the start of an error reply
            // would show here.
            Assert.Equal(0, client.Available);
        }

        // The order matters: a write to a disposed client would throw something other than the
        // IOException the task catches.
        await trickle.CancelAsync();
        await trickling;
        slow.ForEach(client => client.Dispose());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Two_hundred_uploads_of_8_MiB_at_once_all_land_within_1_5_GB_while_health_answers()
    {
        var folder = TestServer.NewFolder();
        // The registration and upload rates are raised so that two hundred clients at once are not
        // held back by them before the body handling is tested.
        await using var server = await ServerProcess.StartAsync(Path.Combine(folder, "accounts.db"),
            "--Game:Limits:RegistrationsPerMinute", "100000", "--Game:Limits:UploadsPerSecond", "100");
        // The default timeout of 100 seconds could cut off a request that is waiting its turn
        // among so many.
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        var accounts = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => RegisterAsync(http, $"BIG-{i}")));
        // Decodes to exactly 8 MiB: 8 bytes of wrapper and the rest letters. All uploads share
        // this one array.
        var record = Encoding.ASCII.GetBytes("%7B%22p%22%3A%22" + new string('a', (8 << 20) - 8) + "%22%7D");

        using var stop = new CancellationTokenSource();
        // Polls about every 50 ms for as long as the uploads run. A failed request is not lost, as
        // it surfaces when the task is awaited below.
        var health = Task.Run(async () =>
        {
            var statuses = new List<HttpStatusCode>();
            while (!stop.IsCancellationRequested)
            {
                using var reply = await http.GetAsync("/health");
                statuses.Add(reply.StatusCode);
                await Task.Delay(50);
            }
            return statuses;
        });
        // Each result is the last status after any waiting, so a 503 with Retry-After on the way
        // does not fail the test.
        var uploads = await Task.WhenAll(accounts.Select(account => UploadAsync(http, account.Id, account.Key, record)));
        await stop.CancelAsync();

        Assert.All(uploads, status => Assert.Equal(HttpStatusCode.OK, status));
        Assert.All(await health, status => Assert.Equal(HttpStatusCode.OK, status));
        // Two hundred records of 8 MiB are 1600 MiB, more than the 1536 MiB allowed, so the server
        // cannot have held them all at once.
        Assert.InRange(server.PeakResidentBytes, 0, 1536L << 20);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Large_bodies_past_those_let_in_and_their_queue_are_answered_503_with_retry_after()
    {
        await using var server = await TestServer.StartAsync(new GameSettings
        {
            Limits = new LimitSettings { Enabled = true, LargeBodiesAtOnce = 1, LargeBodiesWaiting = 4, MinBodyBytesPerSecond = 1 },
        });
        var clients = new List<TcpClient>();
        for (var i = 0; i < 8; i++)
        {
            // 2000000 bytes count as large here, while the two-byte record sent further down does
            // not and passes the queue by.
            clients.Add(await SendHeadAsync(server.Server.BaseAddress, 2_000_000, "Id=WAIT&SaveFile="));
        }
        using var trickle = new CancellationTokenSource();
        var trickling = TrickleAsync(clients, trickle.Token);

        // One is read and four wait their turn, in whatever order they came: the other three are turned away.
        var answered = new List<TcpClient>();
        // Looks up to 600 times, 50 ms apart, which is at least 30 seconds, and stops as soon as
        // three have an answer.
        for (var tries = 0; answered.Count < 3 && tries < 600; tries++)
        {
            await Task.Delay(50);
            answered = clients.Where(c => c.Available > 0).ToList();
        }
        // Fails on more than three as well, which would mean that a waiting client was turned
        // away.
        Assert.Equal(3, answered.Count);
        foreach (var client in answered)
        {
            // Sized to what has already arrived, so the read cannot hang waiting for more.
            var reply = new byte[client.Available];
            await client.GetStream().ReadExactlyAsync(reply);
            var text = Encoding.ASCII.GetString(reply);
            Assert.StartsWith("HTTP/1.1 503 Service Unavailable\r\n", text);
            Assert.Contains("\r\nRetry-After: 2\r\n", text);
        }
        // The other five bodies are still open at this point, so health and small uploads must
        // work beside a full queue.
        Assert.Equal("OK", await server.GetTextAsync("/health"));
        Assert.Equal("saved", await server.UploadAsync("SMALL", "{}"));

        await trickle.CancelAsync();
        await trickling;
        clients.ForEach(client => client.Dispose());
    }

    /// <summary>Keeps each connection's body coming, a byte every 200 ms, so none is dropped for being slow.</summary>
    private static Task TrickleAsync(List<TcpClient> clients, CancellationToken stop) => Task.Run(async () =>
    {
        // Five bytes a second stay above the minimum of 1 the tests set, yet 2000000 bytes would
        // take over four days, so no body completes. The token is read only here; writes and
        // delays do not take it, so cancelling ends the task after the current round without an
        // exception.
        while (!stop.IsCancellationRequested)
        {
            foreach (var client in clients)
            {
                try
                {
                    // A plus is a space in a form, so it only lengthens the SaveFile value and
                    // starts no new field.
                    await client.GetStream().WriteAsync("+"u8.ToArray(), CancellationToken.None);
                }
                catch (IOException)
                {
                    // A connection the server has answered and closed.
                }
            }
            await Task.Delay(200, CancellationToken.None);
        }
    });

    /// <summary>A connection that has sent an upload's head, declaring a body of this length, and the body's first bytes.</summary>
    private static async Task<TcpClient> SendHeadAsync(Uri server, int declared, string start)
    {
        // A raw socket is used because HttpClient would not leave a body short of its declared
        // length. The caller owns the connection and disposes it.
        var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        // The blank line ends the head, and what follows already counts towards the declared
        // length.
        var head = $"POST /db/getdata7.php HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {declared}\r\n\r\n{start}";
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));
        return client;
    }

    private static async Task<(string Id, string Key)> RegisterAsync(HttpClient http, string id)
    {
        using var reply = await http.PostAsync("/db/regcase4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", id), KeyValuePair.Create("SaveFile", "")]));
        // Throws when the reply carries no key, so a refused registration fails here and not at a
        // later upload.
        return (id, reply.Headers.GetValues("X-Device-Key").Single());
    }

    /// <summary>One upload of an encoded record, sent again after Retry-After while the server asks it to wait; the last status.</summary>
    private static async Task<HttpStatusCode> UploadAsync(HttpClient http, string id, string key, byte[] encodedRecord)
    {
        while (true)
        {
            // Built anew on each pass, since HttpClient refuses to send the same request message
            // twice.
            using var request = new HttpRequestMessage(HttpMethod.Post, "/db/getdata7.php") { Content = new FormBody($"Id={id}&SaveFile=", encodedRecord, "&LastSeen=&Coins=1") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
            using var reply = await http.SendAsync(request);
            // Waits only for a 503 whose Retry-After is given in seconds; any other answer,
            // including a 503 without it, is final.
            if (reply.StatusCode != HttpStatusCode.ServiceUnavailable || reply.Headers.RetryAfter?.Delta is not { } wait)
            {
                return reply.StatusCode;
            }
            await Task.Delay(wait);
        }
    }

    /// <summary>A form body of three parts, the large one shared by every request rather than copied into each.</summary>
    private sealed class FormBody : HttpContent
    {
        private readonly byte[] _head;
        private readonly byte[] _middle;
        private readonly byte[] _tail;

        public FormBody(string head, byte[] middle, string tail)
        {
            _head = Encoding.ASCII.GetBytes(head);
            // Kept by reference, so the caller must not change the array while a request is being
            // sent.
            _middle = middle;
            _tail = Encoding.ASCII.GetBytes(tail);
            Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            // The parts go out in form order, so the record lands between SaveFile= and the fields
            // after it.
            await stream.WriteAsync(_head);
            await stream.WriteAsync(_middle);
            await stream.WriteAsync(_tail);
        }

        protected override bool TryComputeLength(out long length)
        {
            // Knowing the length lets the request declare a Content-Length, and it must match what
            // is written above: for BIG-0, 18 + 8388622 + 18 = 8388658 bytes.
            length = _head.Length + _middle.Length + _tail.Length;
            return true;
        }
    }
}
