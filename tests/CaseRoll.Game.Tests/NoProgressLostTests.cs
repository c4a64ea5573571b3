/*
 * Exercises saving and loading when something goes wrong between the game and the server: a quick
 * quit, an outage, refused uploads, and replies that are garbled, endless or oversized. Each test
 * starts its own server, and most put a TestProxy in front of it, which can delay requests, answer
 * in the server's place and record what was asked. Results are compared in three places: the
 * record the server holds, the outbox in the data folder, and what the game shows. Several tests
 * then let the server recover and sign in again to see which record survived.
 */
using CaseRoll.Engine;
using System.Net.Http;
using System.Web;
using Microsoft.AspNetCore.Http;

namespace CaseRoll.Game.Tests;

/// <summary>Saves that outlive a quit, an outage and a misbehaving server, against the real server on loopback.</summary>
public sealed class NoProgressLostTests
{
    /// <summary>
    /// The longest a quit may take to finish its uploads. Quit must return true within it, which it
    /// also does when nothing is in flight.
    /// </summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    /// <summary>The record the server holds for a device, asked with the device's key when it has one.</summary>
    private static string ServerRecord(string serverBase, string device, string? key = null)
    {
        using var client = new HttpClient();
        // Callers pass the server's own address, not the proxy's, so this request is neither
        // caught by a test's Answer nor counted in its Paths. The device goes in upper case, as it
        // does for key lookups and outbox file names.
        using var ask = new HttpRequestMessage(HttpMethod.Post, serverBase + ServerLink.Fetch)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["Id"] = device.ToUpperInvariant(), ["SaveFile"] = "" }),
        };
        if (key != null) ask.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key);
        return client.Send(ask).Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Ten random hex digits give each run a device the server has no record of, so a test starts
    /// from nothing but what it uploads.
    /// </summary>
    private static string NewDevice(string prefix) => prefix + "-" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>
    /// Device "outage-0a1b2c3d4e" gives outbox/OUTAGE-0A1B2C3D4E.waiting.json. The file is there
    /// while an upload still has to reach the server and is gone once it has been acknowledged.
    /// </summary>
    private static string Waiting(string folder, string device) => Path.Combine(folder, "outbox", device.ToUpperInvariant() + ".waiting.json");

    /// <summary>An upload's form as the data folder keeps it.</summary>
    private static Dictionary<string, string> Form(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        // The form is stored as an array of pairs, such as ["Coins","4242"]. ToDictionary throws
        // on a repeated name, so a field written twice fails the test.
        return doc.RootElement.GetProperty("form").EnumerateArray().ToDictionary(f => f[0].GetString()!, f => f[1].GetString()!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public async Task A_hundred_saves_then_quit_leave_the_last_record_on_the_server(int delayMs)
    {
        await using var server = await ServerFixture.Start();
        await using var far = await TestProxy.Start(server.BaseAddress, TimeSpan.FromMilliseconds(delayMs));
        var device = NewDevice("quick");
        int before;
        string? key;
        using (var game = new GameHarness(far.BaseAddress, device).NamedAs("Quick"))
        {
            key = game.Platform.Keys.For(device.ToUpperInvariant());
            // Counted after sign-in and naming, so that their uploads are left out of the range
            // checked at the end.
            before = far.Paths.Count(p => p == ServerLink.Upload);
            for (var i = 1; i <= 100; i++)
            {
                game.Store.WriteInt("Coins", i);
                game.Do(() => SaveLoad.saveload.Saving());
            }
            // The saves above don't wait for their uploads, so at this point the last one may
            // still be queued; Quit has to see it through. The server is asked only after the game
            // is disposed, when nothing more can be sent.
            Assert.True(game.Platform.Quit(QuitWait));
        }
        // The comma after 100 keeps a longer number such as 1000 from matching.
        Assert.Contains("\"money\":100,", ServerRecord(server.BaseAddress, device, key));
        // One upload in flight at a time, the saves made meanwhile collapsing into the latest.
        Assert.InRange(far.Paths.Count(p => p == ServerLink.Upload) - before, 1, delayMs == 0 ? 100 : 50);
    }

    [Fact]
    public async Task A_save_during_an_outage_waits_in_the_data_folder_and_goes_first_at_the_next_launch()
    {
        await using var server = await ServerFixture.Start();
        var device = NewDevice("outage");
        // Made here and handed to both launches, since the second must find what the first left in
        // its outbox.
        var folder = Directory.CreateTempSubdirectory("caseroll-outbox-").FullName;
        using (var game = new GameHarness(server.BaseAddress, device, dataFolder: folder).NamedAs("Outage"))
        {
            await server.StopAsync();
            game.Store.WriteInt("Coins", 4242);
            // Taken before the save, so that UploadAfter waits for a reply beyond this count and
            // not for one that sign-in already had. No upload yet counts as zero.
            var replies = game.LastUpload?.Replies ?? 0;
            game.Do(() => SaveLoad.saveload.Saving());
            Assert.Equal(UploadOutcome.Kept, game.UploadAfter(replies, "the failed upload").Outcome);
            game.Until(() => game.Shown("errorpan"), "the error panel");
            Assert.True(game.Platform.Quit(QuitWait)); // nothing in flight: the save stays for the next launch
        }
        // The amount is read from the form's own field and the name from the record inside
        // SaveFile, so both parts of the kept upload are checked.
        Assert.Equal(("4242", "Outage"), (Form(Waiting(folder, device))["Coins"], Engine.JsonRecords.Read<SaveData>(Form(Waiting(folder, device))["SaveFile"]).name));

        await server.InitializeAsync();
        var sent = new RecordingHandler();
        // The delay makes the order measurable: a request sent without waiting for the one before
        // would arrive before that one's answer and fail the timeline check.
        await using var far = await TestProxy.Start(server.BaseAddress, TimeSpan.FromMilliseconds(100));
        using (var again = new GameHarness(far.BaseAddress, device, dataFolder: folder, transport: sent).SignedIn())
        {
            // This depends on the kept save going up before the fetch. The other way round, the
            // game would load the older record the server still had from before the outage.
            Assert.Equal("4242", again.Text("MainMenu.MoneyCount"));
            Assert.Equal("4242", HttpUtility.ParseQueryString(sent.To(ServerLink.Upload)[0].Body)["Coins"]);
        }
        // Registration, the kept save, the fetch: each sent only once the one before had its answer.
        var account = new[] { ServerLink.Register, ServerLink.Upload, ServerLink.Fetch };
        // Other requests, such as the day number, may fall in between, so they are filtered out
        // before the first three are compared.
        var steps = far.Timeline.Where(t => account.Contains(t.Path)).Take(3).ToList();
        Assert.Equal(account, steps.Select(t => t.Path));
        Assert.True(steps[1].Arrived >= steps[0].Answered && steps[2].Arrived >= steps[1].Answered, string.Join("; ", steps));
        Assert.False(File.Exists(Waiting(folder, device)));
        Assert.Equal("4242", Form(Path.Combine(folder, "outbox", device.ToUpperInvariant() + ".acknowledged.json"))["Coins"]);
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(400, false)]
    [InlineData(403, true)]
    [InlineData(413, false)]
    [InlineData(429, true)]
    [InlineData(500, true)]
    [InlineData(503, true)]
    public async Task A_refused_upload_shows_the_error_panel_and_is_kept_only_when_it_may_pass_later(int status, bool kept)
    {
        await using var server = await ServerFixture.Start();
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        var refuse = false;
        // Returning false passes the request on to the server. The flag stays off until the game
        // has signed in and been named, because that needs uploads to succeed.
        proxy.Answer = async c =>
        {
            if (!refuse || c.Request.Path != ServerLink.Upload) return false;
            await TestProxy.Reply(c, status, "no");
            return true;
        };
        var device = NewDevice("refused");
        using var game = new GameHarness(proxy.BaseAddress, device).NamedAs("Refused");
        refuse = true;
        game.Store.WriteInt("Coins", 77);
        var replies = game.LastUpload?.Replies ?? 0;
        game.Do(() => SaveLoad.saveload.Saving());
        var refused = game.UploadAfter(replies, "the refused upload");
        game.Settle();
        Assert.True(game.Shown("errorpan"));
        // 403, 429, 500 and 503 may pass on a later try, so the upload is kept; 400 and 413 would
        // be refused again, so it is dropped.
        Assert.Equal((status, kept ? UploadOutcome.Kept : UploadOutcome.Dropped), (refused.Status, refused.Outcome));
        Assert.Equal(kept, File.Exists(Waiting(game.DataFolder, device)));

        refuse = false;
        game.Click("errorbut");
        game.SignedIn();
        // A kept save goes up at the new sign-in and comes back as 77. A dropped one leaves the
        // server's earlier record, with no money, to be loaded over the local 77.
        Assert.Equal(kept ? "77" : "0", game.Text("MainMenu.MoneyCount"));
    }

    [Theory]
    [InlineData("{\"money\":\"x\"}")]
    [InlineData("{\"money\":1.5}")]
    [InlineData("{\"shopList\":[null]}")]
    [InlineData("[1,2]")]
    [InlineData("<html>gateway</html>")]
    public async Task A_fetch_that_is_not_a_record_shows_the_error_panel_and_never_uploads(string reply)
    {
        await using var server = await ServerFixture.Start();
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        var device = NewDevice("garbled");
        // Put straight on the server before the game starts, so that there is real progress an
        // upload of an empty state would destroy.
        Records.Upload(server.BaseAddress, device, Records.With(Records.OfTier("blue").Take(1), r => r.money = 555));
        var garble = true;
        proxy.Answer = async c =>
        {
            if (!garble || c.Request.Path != ServerLink.Fetch) return false;
            await TestProxy.Reply(c, 200, reply);
            return true;
        };
        // SignedIn is not used here: with the fetch garbled, sign-in cannot complete, so the test
        // waits for the error panel instead.
        using var game = new GameHarness(proxy.BaseAddress, device);
        game.Until(() => game.Shown("errorpan"), "the error panel");
        Assert.True(game.Shown("autpan"));
        // The fetch itself came back: it is the record that was refused.
        Assert.Equal(200, game.Server.Last(ServerLink.Fetch)?.Status);
        // A refused record must leave nothing behind in the store, not even the fields that could
        // be read.
        Assert.False(game.Store.Contains("Coins"));
        game.Do(() => SaveLoad.saveload.Saving()); // whatever saves now must not reach the server
        game.Settle();
        Assert.DoesNotContain(ServerLink.Upload, proxy.Paths);
        Assert.Contains("\"money\":555,", ServerRecord(server.BaseAddress, device, game.Platform.Keys.For(device.ToUpperInvariant())));

        garble = false;
        game.Click("errorbut");
        game.SignedIn();
        Assert.Equal("555", game.Text("MainMenu.MoneyCount"));
        // One garbled fetch and one after the error button: the game doesn't keep asking by itself
        // while the panel is up.
        Assert.Equal(2, proxy.Paths.Count(p => p == ServerLink.Fetch));
    }

    /// <summary>Streams a reply far longer than any the game takes.</summary>
    private static async Task Flood(HttpContext c, long length, bool declared)
    {
        c.Response.StatusCode = 200;
        // With the length declared, the game can refuse on the headers alone; without it, the game
        // learns the size only by reading.
        if (declared) c.Response.ContentLength = length;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            // 300 MB is exactly 4,800 chunks of 64 KB, so the bytes written match the declared
            // length. The loop ends early once the game drops the connection.
            for (long sent = 0; sent < length && !c.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidOperationException)
        {
            // The game hung up.
        }
    }

    /// <summary>Between the game and the network: counts the reply bytes the game actually took in.</summary>
    private sealed class ReadCounter : DelegatingHandler
    {
        /// <summary>
        /// Shared by the streams of all replies passing through this handler, not just the fetch,
        /// hence the atomic add.
        /// </summary>
        public long Read;

        public ReadCounter() : base(new SocketsHttpHandler()) { }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var reply = await base.SendAsync(request, ct);
            // The body is wrapped unread, so bytes are counted as the game pulls them and not as
            // the server sends them.
            var counted = new StreamContent(new Counting(await reply.Content.ReadAsStreamAsync(ct), this));
            // The new content can't work out a length from a stream that doesn't seek. Without
            // this copy the declared Content-Length would be lost and the declared case would
            // behave like the other one.
            foreach (var h in reply.Content.Headers) counted.Headers.TryAddWithoutValidation(h.Key, h.Value);
            reply.Content = counted;
            return reply;
        }

        private sealed class Counting(Stream inner, ReadCounter counter) : Stream
        {
            /// <summary>
            /// The read overloads not overridden here fall back, in Stream, on this method or the
            /// asynchronous one below, so their bytes are counted too.
            /// </summary>
            public override int Read(byte[] buffer, int offset, int count) => Add(inner.Read(buffer, offset, count));
            public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) => Add(await inner.ReadAsync(buffer, ct));
            private int Add(int n) { Interlocked.Add(ref counter.Read, n); return n; }
            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_fetch_reply_of_300_MB_is_refused_having_read_no_more_than_a_record_may_hold(bool declared)
    {
        await using var server = await ServerFixture.Start();
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        proxy.Answer = async c =>
        {
            if (c.Request.Path != ServerLink.Fetch) return false;
            await Flood(c, 300L << 20, declared);
            return true;
        };
        var counter = new ReadCounter();
        using var game = new GameHarness(proxy.BaseAddress, transport: counter);
        game.Until(() => game.Shown("errorpan"), "the error panel");
        Assert.True(game.Server.Last(ServerLink.Fetch)?.TooLong);
        // A declared length past the cap is refused before the body; an undeclared one once the cap is passed.
        Assert.InRange(counter.Read, 0, (declared ? 0 : ServerLink.MaxRecordBytes) + (1 << 20));
        Assert.True(game.Shown("autpan"));
    }

    [Fact]
    public async Task A_campaign_picture_declaring_16000_by_16000_is_never_shown()
    {
        await using var server = await ServerFixture.Start(s =>
        {
            s.Campaign.Number = 4;
            s.Campaign.Link = "https://vexoapps.example/sibling";
            s.Campaign.Picture = Path.Combine(Engine.Platform.FindAssets(), "Ui", "logo.png");
        });
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        proxy.Answer = async c =>
        {
            if (c.Request.Path != ServerLink.CampaignPicture) return false;
            c.Response.ContentType = "image/png";
            // A few bytes are enough: decoded at four bytes a pixel, 16,000 by 16,000 would take
            // 1,024,000,000 bytes, so the refusal has to come from the header, before any memory
            // is set aside for pixels.
            await c.Response.Body.WriteAsync(PngHeader(16000, 16000));
            return true;
        };
        using var game = new GameHarness(proxy.BaseAddress).NamedAs("Wary");
        game.Store.WriteInt("CaseCount", 60);
        game.Do(() => SaveLoad.saveload.StartReklgamecheck());
        game.Settle();
        // The picture arrived whole and was refused for what it declares.
        Assert.Equal(200, game.Server.Last(ServerLink.CampaignPicture)?.Status);
        Assert.False(game.Shown("rekl"));
        Assert.Null(SaveLoad.saveload.reklimage.Picture);
        Assert.Equal(0, game.Store.ReadInt("Lastrekl"));
    }

    /// <summary>The start of a PNG: its signature and a header chunk declaring the size.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // Eight bytes of signature, then a chunk of 4 for length, 4 for type, 13 of data and 4 for
        // the checksum make 33. Width starts at byte 16 and height at 20, big-endian, so 16,000 is
        // written 00 00 3E 80.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        // Eight bits a channel and, in the next byte, colour type 6, which is RGB with alpha.
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    [Fact]
    public async Task A_long_record_loads_and_its_debug_line_shows_only_its_start()
    {
        await using var server = await ServerFixture.Start();
        var device = NewDevice("long");
        // The unknown field "pad" makes the record about a million characters long while staying
        // under the size the game accepts, so the load must succeed.
        Records.UploadText(server.BaseAddress, device, "{\"money\":5,\"politika\":1,\"name\":\"Pad\",\"pad\":\"" + new string('x', 1_000_000) + "\"}");
        using var game = new GameHarness(server.BaseAddress, device).SignedIn();
        Assert.Equal("5", game.Text("MainMenu.MoneyCount"));
        var line = Assert.Single(game.Log.Lines, l => l.StartsWith("Login1 Сервер ответил: "));
        // The prefix and the start of the reply together; the whole reply would make the line over
        // a million characters.
        Assert.InRange(line.Length, 300, 400);
    }
}
