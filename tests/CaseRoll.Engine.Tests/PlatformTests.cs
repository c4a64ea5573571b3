/*
 * Exercises the services around a scene: web calls, link opening, data-file deletion, the device
 * identifier, rewarded video and achievement reports. Each test builds its own TestScene and moves
 * time by hand with t.Frames, so a reply or callback meant for a later frame shows up only after
 * such a step. Canned answers in place of the network and Listener takes the video callbacks; both
 * keep a list of what reached them, which the tests compare afterwards.
 */
using System.Net;
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class PlatformTests
{
    /// <summary>Answers every request at once with a fixed status, remembering what it was sent.</summary>
    private sealed class Canned : HttpMessageHandler
    {
        public readonly HttpStatusCode Status;
        public readonly List<string> Bodies = new();
        public Canned(HttpStatusCode status) => Status = status;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // A request without content adds an empty string, so Bodies holds one entry per
            // request and a repeated send would show.
            Bodies.Add(request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct));
            // The accented letter takes two bytes in UTF-8, so a reply decoded with a one-byte
            // encoding would not match the expected text.
            return new HttpResponseMessage(Status) { Content = new StringContent("héllo") };
        }
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, false)]
    [InlineData(HttpStatusCode.NotFound, true)]
    [InlineData(HttpStatusCode.InternalServerError, true)]
    public void A_reply_reaches_the_routine_in_a_later_frame_with_error_statuses_as_failures(HttpStatusCode status, bool failed)
    {
        using var t = new TestScene();
        var handler = new Canned(status);
        var web = new WebLink(handler);
        t.Scene.Begin();
        WebCall? reply = null;
        // No managed thread has the id -1, so the later comparison can pass only if the routine
        // went on after its await.
        var thread = -1;
        t.Scene.RunInside(() => t.Scene.Routines.Start(async () =>
        {
            reply = await web.PostForm("http://game.invalid/db/x.php", ("Id", "A B&C"), ("SaveFile", "{\"é\":1}"), ("Coins", "5"));
            thread = Environment.CurrentManagedThreadId;
        }));
        // Canned answers at once, yet the routine must not see the reply before a frame has run.
        Assert.Null(reply);
        // Stops at the reply or after 200 passes, so a lost reply fails the test instead of
        // hanging it.
        for (var i = 0; i < 200 && reply is null; i++) { Thread.Sleep(2); t.Frames(1); }
        Assert.Equal(failed, reply!.Failed);
        Assert.Equal("héllo", reply.Text);
        // Equal ids mean the code after the await ran on the thread that steps the frames, not on
        // a pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Fields keep their argument order. The space becomes + and the & becomes %26, so "A B&C"
        // cannot split into a second field; é is sent as its two UTF-8 bytes, C3 A9. A single body
        // also shows that an error status causes no second request.
        Assert.Equal("Id=A+B%26C&SaveFile=%7B%22%C3%A9%22%3A1%7D&Coins=5", Assert.Single(handler.Bodies));
    }

    [Fact]
    public void A_network_failure_sets_the_failure_flag()
    {
        using var t = new TestScene();
        using var web = new WebLink();
        t.Scene.Begin();
        WebCall? reply = null;
        // The connection attempt stays on this machine. Its failure has to come back as a WebCall:
        // an exception out of the await would leave reply null.
        t.Scene.RunInside(() => t.Scene.Routines.Start(async () => reply = await web.Get("http://127.0.0.1:9/nothing-listens-here")));
        // A real connection attempt can take a while, so this waits through up to 2000 passes, at
        // least 4 seconds of sleep.
        for (var i = 0; i < 2000 && reply is null; i++) { Thread.Sleep(2); t.Frames(1); }
        Assert.True(reply!.Failed);
        Assert.False(string.IsNullOrEmpty(reply.Error));
    }

    /// <summary>
    /// The same market link is refused or opened depending on allowStore, while the file and
    /// javascript links are refused even with it set. The link with a space and a semicolon must
    /// arrive as one unchanged string.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1", true, true)]
    [InlineData("http://example.org", true, true)]
    [InlineData("market://details?id=com.vexoapps.caseroll", false, false)]
    [InlineData("market://details?id=com.vexoapps.caseroll", true, true)]
    [InlineData("file:///etc/passwd", true, false)]
    [InlineData("javascript:alert(1)", true, false)]
    [InlineData("https://x.org/a b; rm -rf ~", true, true)]
    [InlineData("no link at all", true, false)]
    public void Only_web_links_and_asked_for_store_links_reach_the_opener_whole(string url, bool allowStore, bool opened)
    {
        using var t = new TestScene();
        var seen = new List<string>();
        t.Platform.Device.Opener = seen.Add;
        Assert.Equal(opened, t.Platform.Device.OpenLink(url, allowStore));
        // The return value alone would not show that a refused link stayed away from the opener,
        // so the list must be empty too.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
    }

    [Fact]
    public void Only_plain_file_names_of_the_data_folder_can_be_deleted()
    {
        using var t = new TestScene();
        // Lies in the parent of the data folder, so "../name" and the full path both point at a
        // file that exists, and a refusal cannot be due to a missing file.
        var outside = Path.Combine(Path.GetDirectoryName(t.Folder)!, "caseroll-keep-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "keep");
        File.WriteAllText(Path.Combine(t.Folder, "shop.wok"), "old");
        foreach (var bad in new[] { "../" + Path.GetFileName(outside), outside, "", "..", "sub/shop.wok" })
            Assert.False(t.Platform.Device.DeleteDataFile(bad));
        Assert.True(File.Exists(outside));
        // A plain name still works, so the refusals above do not come from deletion failing
        // altogether.
        Assert.True(t.Platform.Device.DeleteDataFile("shop.wok"));
        Assert.False(File.Exists(Path.Combine(t.Folder, "shop.wok")));
        File.Delete(outside);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept()
    {
        using var t = new TestScene();
        var first = t.Platform.Device.Identifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second Device on the same folder plays the next start: the identifier must outlive the
        // object that first gave it.
        var again = new Device(t.Folder, new Log(), () => new SystemWallClock());
        Assert.Equal(first, again.Identifier);
        // The afternoon hour, the day above 12 and the one-digit minute-free seconds reveal a lost
        // half-day, a swapped day and month or dropped seconds.
        Assert.True(Device.TryParseTime(Device.FormatTime(new DateTime(2026, 12, 22, 23, 5, 9)), out var back));
        Assert.Equal(new DateTime(2026, 12, 22, 23, 5, 9), back);
    }

    private sealed class Listener : IRewardedVideoListener
    {
        /// <summary>
        /// One list for all callbacks lets the tests check their order as well as their number.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnVideoLoaded(bool precache) => Events.Add("loaded");
        public void OnVideoLoadFailed() => Events.Add("load failed");
        public void OnVideoShown() => Events.Add("shown");
        public void OnVideoShowFailed() => Events.Add("show failed");
        public void OnVideoClicked() => Events.Add("clicked");
        public void OnVideoFinished(double amount, string currency) => Events.Add("finished");
        public void OnVideoClosed(bool finished) => Events.Add("closed " + finished);
        public void OnVideoExpired() => Events.Add("expired");
    }

    [Fact]
    public void A_video_loads_after_its_delay_plays_with_a_countdown_and_pays_only_when_watched_to_the_end()
    {
        using var t = new TestScene();
        var video = new InGameVideo { LoadDelay = 2, ClipSeconds = 5 };
        t.Platform.Video = video;
        var listener = new Listener();
        t.Scene.Begin();
        video.SetListener(listener);

        // Nothing is loaded yet, so the failure is reported within the call, before any frame.
        video.Show();
        Assert.Equal(new[] { "show failed" }, listener.Events);
        video.Load();
        t.Frames(60, 0.03f); // 1.8 s
        Assert.False(video.IsLoaded);
        // Ten more frames bring the total to 2.1 s, past the 2 s delay.
        t.Frames(10, 0.03f);
        Assert.True(video.IsLoaded);
        video.Show();
        Assert.NotNull(t.Scene.Find(VideoScreen.NodeName));
        t.Frames(60, 0.05f); // 3 s of 5
        // Leaving after 3 of 5 seconds gives "closed False" and no "finished", so no reward.
        t.ClickAt(t.Scene.Find("Video Close")!.WorldCenter);
        Assert.Equal(new[] { "show failed", "loaded", "shown", "closed False" }, listener.Events);
        Assert.Null(t.Scene.Find(VideoScreen.NodeName));

        listener.Events.Clear();
        video.Load();
        // 80 frames of 0.03 s make 2.4 s, again past the load delay.
        t.Frames(80, 0.03f);
        video.Show();
        t.Frames(120, 0.05f); // past the end
        Assert.Equal(new[] { "loaded", "shown" }, listener.Events); // the reward waits for the player to leave the clip
        t.ClickAt(t.Scene.Find("Video Close")!.WorldCenter);
        // "finished" comes before "closed True", so the reward is reported before the closing.
        Assert.Equal(new[] { "loaded", "shown", "finished", "closed True" }, listener.Events);

        listener.Events.Clear();
        video.LoadFails = true;
        video.Load();
        t.Frames(80, 0.03f);
        Assert.Equal(new[] { "load failed" }, listener.Events);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void Achievements_reported_as_done_are_kept_and_the_callback_comes_in_a_later_frame()
    {
        using var t = new TestScene();
        t.Scene.Begin();
        var services = t.Platform.Services;
        var outcome = new List<bool>();
        services.ReportProgress("rank02", 100, outcome.Add);
        Assert.Empty(outcome);
        t.Frames(2);
        Assert.Equal(new[] { true }, outcome);
        // A new client on the same folder can know of the unlock only from what the first one
        // stored there.
        Assert.True(new GameServicesClient(t.Folder, new Log()).IsUnlocked("rank02"));

        services.SignedIn = false;
        services.ReportProgress("rank03", 100, outcome.Add);
        t.Frames(2);
        // Signed out, the callback still comes but with false; the first result remains because
        // the list was not cleared.
        Assert.Equal(new[] { true, false }, outcome);
        Assert.False(services.IsUnlocked("rank03"));
    }
}
