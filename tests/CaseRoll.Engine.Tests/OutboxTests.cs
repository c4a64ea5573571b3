/*
 * Checks that saves and device keys survive failures of network and disk, and that replies and
 * pictures from outside are held to limits. The outbox tests put forms into an Outbox over a
 * temporary folder, hand it a sender that plays the server, wait with Drain and then look at the
 * waiting and acknowledged files. The web tests give WebLink a handler that makes up the reply, so
 * no network is used. The key tests write through one DeviceKeys and read the file, or a second
 * instance, as the next launch would. Tests that need a later launch build a new object over the
 * same folder.
 */
using System.Net;
using System.Text.Json;
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class OutboxTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// no files carry over from one to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("caseroll-outbox-").FullName;
    private readonly Log log = new();
    private readonly WebLink web = new();

    public void Dispose()
    {
        web.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Coins is the mark by which the tests tell one upload from another: Form(2) carries the save
    /// {"money":2} and the Coins value "2".
    /// </summary>
    private static (string, string)[] Form(int coins) => new[] { ("Id", "ACC"), ("SaveFile", $"{{\"money\":{coins}}}"), ("LastSeen", ""), ("Coins", coins.ToString()) };

    /// <summary>
    /// A slot's name becomes part of its file names: one file for the upload still to be delivered,
    /// one for the last the server took.
    /// </summary>
    private string WaitingFile => Path.Combine(folder, "outbox", "ACC.waiting.json");

    private string AcknowledgedFile => Path.Combine(folder, "outbox", "ACC.acknowledged.json");

    private static string Coins(IReadOnlyList<(string Name, string Value)>? form) => form!.Single(f => f.Name == "Coins").Value;

    /// <summary>
    /// Reads the mark back from disk, where the form is an array of [name, value] pairs. Single
    /// throws if Coins is missing or appears twice, so a malformed file fails the test.
    /// </summary>
    private static string CoinsIn(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("form").EnumerateArray().Single(f => f[0].GetString() == "Coins")[1].GetString()!;
    }

    /// <summary>
    /// Only a 2xx status leaves the error null; the outcome test below compares this same text with
    /// the one the outbox reports.
    /// </summary>
    private static WebReply Answer(int status) => new(status, "ok"u8.ToArray(), status is >= 200 and < 300 ? null : $"HTTP/1.1 {status}", null);

    /// <summary>A server that answers each upload only when the test lets it, seeing what was on disk as it arrived.</summary>
    private sealed class Gate
    {
        public readonly List<string> Sent = new();
        /// <summary>
        /// One entry for each in Sent: whether the waiting file held that very upload at the moment
        /// it arrived.
        /// </summary>
        public readonly List<bool> OnDisk = new();
        /// <summary>
        /// Starts with no permits, so an upload hangs until the test releases one. Permits released
        /// ahead of time let later uploads straight through.
        /// </summary>
        public readonly SemaphoreSlim Let = new(0);
        public int Status = 200;

        /// <summary>
        /// Records the arrival before it waits, so a test can see that an upload is in flight while
        /// still holding back its answer. Status is read only after the wait, so a test can change
        /// the answer of an upload already held here.
        /// </summary>
        public Outbox.Sender For(string waitingFile) => async form =>
        {
            lock (Sent)
            {
                Sent.Add(Coins(form));
                OnDisk.Add(File.Exists(waitingFile) && CoinsIn(waitingFile) == Coins(form));
            }
            await Let.WaitAsync();
            return Answer(Status);
        };
    }

    [Fact]
    public void Each_upload_is_on_disk_before_it_is_sent_and_the_latest_replaces_those_not_yet_sent()
    {
        var outbox = new Outbox(folder, web, log);
        var server = new Gate();
        var send = server.For(WaitingFile);
        outbox.Put("ACC", Form(1), send);
        // Save 1 must have reached the sender before the others are put; while still unsent it
        // could itself be replaced, and Sent would then lack "1".
        SpinWait.SpinUntil(() => server.Sent.Count == 1, 5000);
        // Nine puts while save 1 is held at the gate: each takes the place of the one before, so
        // only 10 is left to go.
        for (var i = 2; i <= 10; i++) outbox.Put("ACC", Form(i), send);
        SpinWait.SpinUntil(() => File.Exists(WaitingFile) && CoinsIn(WaitingFile) == "10", 5000);
        Assert.Equal(1, web.InFlight); // the outbox counts as work in flight while it has any

        // More permits than the two uploads need, so any extra one would also get through and show
        // up in Sent.
        server.Let.Release(10);
        Assert.True(outbox.Drain(TimeSpan.FromSeconds(5)));
        Assert.Equal(new[] { "1", "10" }, server.Sent);
        Assert.All(server.OnDisk, Assert.True);
        Assert.False(File.Exists(WaitingFile));
        Assert.Equal("10", CoinsIn(AcknowledgedFile));
        Assert.False(outbox.HasWaiting("ACC"));
        Assert.Equal(0, web.InFlight);
    }

    [Fact]
    public async Task A_save_the_full_disk_kept_from_the_folder_still_ends_as_the_acknowledged_file_never_the_older_one()
    {
        var outbox = new Outbox(folder, web, log);
        var full = false;
        // Stands in for the disk: the flag is read at each write, so the test can fill the disk
        // and make room again midway.
        outbox.WriteFile = (path, bytes) =>
        {
            if (full) throw new IOException("No space left on device");
            DataFiles.WriteAtomically(path, bytes);
        };
        var server = new Gate { Status = 503 };
        var send = server.For(WaitingFile);

        // The server is down: the first save waits on disk.
        outbox.Put("ACC", Form(1), send);
        server.Let.Release();
        // Drain with no waiting time only asks whether the outbox is idle. Sent is checked first,
        // because before the upload begins idleness would prove nothing.
        SpinWait.SpinUntil(() => server.Sent.Count == 1 && outbox.Drain(TimeSpan.Zero), 5000);
        Assert.Equal("1", CoinsIn(WaitingFile));

        // The disk fills: the newer save cannot be written, and quitting now would lose it.
        full = true;
        outbox.Put("ACC", Form(2), send);
        // The log line marks the failed write; until then NotOnDisk might not yet name the slot.
        SpinWait.SpinUntil(() => log.Lines.Any(l => l.Contains("not written")), 5000);
        Assert.Equal(new[] { "ACC" }, outbox.NotOnDisk());

        // The server comes back and takes the newer save; room is made again.
        server.Status = 200;
        full = false;
        // The save put while the disk was full exists only in memory, with the older one still in
        // the waiting file, so the acknowledged "2" below shows that the newer was sent.
        var reply = outbox.SendWaiting("ACC", send);
        server.Let.Release(5);
        Assert.NotNull(await reply.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(outbox.Drain(TimeSpan.FromSeconds(5)));
        Assert.Equal("2", CoinsIn(AcknowledgedFile));
        // The older save is not left to be sent over the newer one at the next launch.
        Assert.False(File.Exists(WaitingFile));
        Assert.Empty(outbox.NotOnDisk());
    }

    /// <summary>
    /// 400 and 413 drop the upload, while 403 and 429 keep it although they are 4xx too. A dropped
    /// upload leaves neither file: 413 expects no waiting file and no acknowledged one.
    /// </summary>
    [Theory]
    [InlineData(0, UploadOutcome.Kept)]
    [InlineData(500, UploadOutcome.Kept)]
    [InlineData(503, UploadOutcome.Kept)]
    [InlineData(429, UploadOutcome.Kept)]
    [InlineData(400, UploadOutcome.Dropped)]
    [InlineData(403, UploadOutcome.Kept)]
    [InlineData(413, UploadOutcome.Dropped)]
    [InlineData(200, UploadOutcome.Acknowledged)]
    public void A_reply_keeps_drops_or_acknowledges_the_waiting_upload(int status, UploadOutcome expected)
    {
        var outbox = new Outbox(folder, web, log);
        UploadOutcome? heard = null;
        outbox.Put("ACC", Form(7), _ => Task.FromResult(Answer(status)), (_, o) => heard = o);
        Assert.True(outbox.Drain(TimeSpan.FromSeconds(5)));
        Assert.Equal(expected, heard);
        Assert.Equal(expected == UploadOutcome.Kept, File.Exists(WaitingFile));
        Assert.Equal(expected == UploadOutcome.Kept, outbox.HasWaiting("ACC"));
        Assert.Equal(expected == UploadOutcome.Acknowledged, File.Exists(AcknowledgedFile));
        // What the slot's last upload came to, once its files are settled.
        Assert.Equal(new UploadReport(expected, status, Answer(status).Error, 1), outbox.Last("ACC"));
        Assert.Null(outbox.Last("OTHER"));
    }

    [Fact]
    public async Task A_kept_upload_is_not_tried_again_on_its_own_but_goes_from_the_next_launch_when_asked()
    {
        var first = new Outbox(folder, web, log);
        var tries = 0;
        first.Put("ACC", Form(42), _ => { tries++; return Task.FromResult(Answer(0)); });
        Assert.True(first.Drain(TimeSpan.FromSeconds(5)));
        // Time for a retry to show itself, if the outbox started one.
        Thread.Sleep(50);
        Assert.Equal(1, tries); // no retry of its own

        var relaunched = new Outbox(folder, web, log);
        Assert.True(relaunched.HasWaiting("ACC"));
        Assert.True(relaunched.Drain(TimeSpan.Zero)); // nothing goes until sign-in asks
        // Answers 200 only if the form read back from disk still has 42 coins, so the status
        // asserted next also proves that the content survived the relaunch.
        var reply = await relaunched.SendWaiting("ACC", form => Task.FromResult(Coins(form) == "42" ? Answer(200) : Answer(400)));
        Assert.Equal(200, reply!.Status);
        // The acknowledged upload no longer waits, so the result is null and the sender, which
        // would throw, is not called.
        Assert.Null(await relaunched.SendWaiting("ACC", _ => throw new InvalidOperationException("nothing waits")));
        Assert.Equal("42", Coins(relaunched.Acknowledged("ACC")));
        Assert.Equal(new[] { "ACC" }, relaunched.AcknowledgedSlots());
    }

    [Fact]
    public void A_damaged_waiting_upload_is_kept_aside_and_the_others_load()
    {
        Directory.CreateDirectory(Path.Combine(folder, "outbox"));
        // Valid JSON of the wrong shape: the pair has a name but no value. The file for OTHER has
        // a whole pair and must load regardless.
        File.WriteAllText(WaitingFile, "{\"form\":[[\"Id\"]]}");
        File.WriteAllText(Path.Combine(folder, "outbox", "OTHER.waiting.json"), "{\"form\":[[\"Id\",\"OTHER\"]]}");
        var told = new List<SetAsideFile>();
        // The fixed clock makes the name of the set-aside file predictable: 17:00:00 gives the
        // ending 170000.
        var outbox = new Outbox(folder, web, log, () => new DateTime(2026, 12, 23, 17, 0, 0, DateTimeKind.Utc), told.Add);
        Assert.False(outbox.HasWaiting("ACC"));
        Assert.True(outbox.HasWaiting("OTHER"));
        var kept = Assert.Single(told);
        Assert.Equal(("outbox", WaitingFile + ".damaged-20261223-170000"), (kept.Kind, kept.MovedTo));
        Assert.True(File.Exists(kept.MovedTo));
    }

    /// <summary>
    /// The slot goes into a file name, so one with path separators could reach outside the outbox
    /// folder. The exception must come out of the call itself, not later from the upload.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("")]
    [InlineData("a/b")]
    public void A_slot_that_is_not_an_account_key_is_refused(string slot) =>
        Assert.Throws<ArgumentException>(() => new Outbox(folder, web, log).Put(slot, Form(1), _ => Task.FromResult(Answer(200))));
}

public sealed class WebReplyTests
{
    /// <summary>Answers with a body of the given length, declared or not, counting what the reader took.</summary>
    private sealed class Flood : HttpMessageHandler
    {
        /// <summary>
        /// Counts the bytes handed out so far. It also serves as the stream's position, so one
        /// Flood is good for one reply.
        /// </summary>
        public long Read;
        public required long Length { get; init; }
        public required bool Declared { get; init; }
        public List<string> Authorization { get; } = new();

        /// <summary>
        /// Without a declared length the content cannot work one out either, since the stream does
        /// not seek; the reader then learns the size only by reading.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            Authorization.Add(request.Headers.Authorization?.ToString() ?? "");
            var content = new StreamContent(new Endless(this));
            if (Declared) content.Headers.ContentLength = Length;
            var reply = new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
            reply.Headers.Add("X-Device-Key", "issued-key");
            return Task.FromResult(reply);
        }

        private sealed class Endless(Flood flood) : Stream
        {
            public override int Read(byte[] buffer, int offset, int count)
            {
                // Gives the smaller of what is asked and what is left, and 0 once Length is
                // reached, which ends the stream. The bytes are made on demand, so a body of 1 GiB
                // takes no memory of its own.
                var n = (int)Math.Min(count, flood.Length - flood.Read);
                buffer.AsSpan(offset, n).Fill((byte)'x');
                flood.Read += n;
                return n;
            }

            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => flood.Read; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }

    /// <summary>
    /// A declared 1 GiB must be refused on its header alone, hence 0; undeclared bodies may be read
    /// up to the cap of 8 MiB (8 &lt;&lt; 20). The assertion allows 64 KiB more for a buffer
    /// already being filled, so at most 8,454,144 bytes.
    /// </summary>
    [Theory]
    [InlineData(1L << 30, true, 0)]
    [InlineData(1L << 30, false, 8 << 20)]
    [InlineData(300L << 20, false, 8 << 20)]
    public async Task A_reply_past_its_cap_fails_having_read_no_more_than_the_cap(long length, bool declared, long mostRead)
    {
        var flood = new Flood { Length = length, Declared = declared };
        using var web = new WebLink(flood);
        var reply = await web.SendAsync(new WebRequest("http://game.invalid/db/lognew4.php") { MaxBytes = 8 << 20 });
        Assert.True(reply.Failed);
        Assert.True(reply.TooLong);
        Assert.Empty(reply.Bytes);
        Assert.InRange(flood.Read, 0, mostRead + 64 * 1024);
    }

    [Fact]
    public async Task A_reply_within_its_cap_arrives_whole_with_its_headers_and_the_request_carries_those_asked_for()
    {
        // As long as the cap set below, 5000 bytes, so the limit itself is still allowed.
        var flood = new Flood { Length = 5000, Declared = false };
        using var web = new WebLink(flood);
        var reply = await web.SendAsync(new WebRequest("http://game.invalid/db/x") { Headers = new[] { ("Authorization", "Bearer k") }, MaxBytes = 5000 });
        Assert.False(reply.Failed);
        Assert.Equal(5000, reply.Bytes.Length);
        // Sent as X-Device-Key and asked for in lower case: the lookup ignores case.
        Assert.Equal("issued-key", reply.Header("x-device-key"));
        Assert.Equal("Bearer k", Assert.Single(flood.Authorization));
    }

    /// <summary>
    /// Two limits show in the rows. 4097 x 10 is few pixels but too wide, while 4096 x 4096 has
    /// sides that 4096 x 2048 shows to be allowed at least in width, yet is refused at 16,777,216
    /// pixels where 8,388,608 pass. Zero and negative sides are refused too.
    /// </summary>
    [Theory]
    [InlineData(16000, 16000, false)]
    [InlineData(4097, 10, false)]
    [InlineData(4096, 4096, false)]
    [InlineData(0, 100, false)]
    [InlineData(-5, 100, false)]
    [InlineData(4096, 2048, true)]
    [InlineData(640, 200, true)]
    public void A_downloaded_picture_is_taken_only_within_its_declared_size_limits(int width, int height, bool taken)
    {
        // Room for a PNG signature and its first chunk: 8 + 4 for the length + 4 for the name + 13
        // of data + 4 for the checksum. Width sits at offset 16 and height at 20, both big-endian.
        // No pixel data follows, so the verdict must come from the header.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        Assert.Equal(taken, Picture.TryFromBytes("campaign", png, out var picture, out var reason));
        Assert.Equal(taken, picture != null);
        Assert.Equal(taken, reason.Length == 0);
    }

    [Fact]
    public void A_debug_line_shows_only_the_start_of_a_long_reply()
    {
        Assert.Equal("short", Log.Clip("short"));
        // The emoji takes two chars, so the text has 299 + 2 + 1000 = 1301. A cut after 300 would
        // split the pair; the clipped text has to stop at 299.
        var clipped = Log.Clip(new string('x', 299) + "😀" + new string('y', 1000));
        Assert.StartsWith(new string('x', 299) + "… (1301 characters)", clipped);
    }
}

public sealed class DeviceKeysTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caseroll-keys-").FullName;
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(folder, true);

    private string File_ => Path.Combine(folder, DeviceKeys.FileName);

    [Fact]
    public void Keys_are_kept_readable_by_the_user_only_and_come_back_at_the_next_launch()
    {
        var keys = new DeviceKeys(folder, log, () => DateTime.UtcNow);
        Assert.Null(keys.For("ACC"));
        Assert.True(keys.Keep("ACC", "c2VjcmV0LWtleS1ieXRlcw"));
        Assert.False(keys.Keep("OTHER", "short"));
        // A line break would end the header that carries the key and begin another, so such a key
        // is refused. The exact file content below shows that neither refused key was stored.
        Assert.False(keys.Keep("OTHER", "has\r\nInjected: header-value"));
        // Unix file modes cannot be read on Windows, so the check is skipped there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
        Assert.Equal("{\"ACC\":\"c2VjcmV0LWtleS1ieXRlcw\"}", File.ReadAllText(File_));
        Assert.Equal("c2VjcmV0LWtleS1ieXRlcw", new DeviceKeys(folder, log, () => DateTime.UtcNow).For("ACC"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_new_key_never_lands_on_it()
    {
        // Cut off in the middle of the value, as a broken write would leave it.
        File.WriteAllText(File_, "{\"ACC\":\"c2VjcmV0LWtleS1i");
        var told = new List<SetAsideFile>();
        var keys = new DeviceKeys(folder, log, () => new DateTime(2026, 12, 23, 17, 30, 0, DateTimeKind.Utc), told.Add);
        Assert.Null(keys.For("ACC"));
        Assert.Equal(File_ + ".damaged-20261223-173000", Assert.Single(told).MovedTo);
        Assert.True(keys.Keep("NEW", "bmV3LWtleS1ieXRlcy1oZXJl"));
        // The damaged bytes must be unchanged after the new key is saved, so that whatever is left
        // of the old one can still be recovered by hand.
        Assert.Equal("{\"ACC\":\"c2VjcmV0LWtleS1i", File.ReadAllText(File_ + ".damaged-20261223-173000"));
        Assert.Contains("NEW", File.ReadAllText(File_));
    }
}
