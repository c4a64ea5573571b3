/*
 * Tests the game's traffic with its server: registering, fetching and uploading the save record,
 * recovering from lost connections, and the update and campaign panels. A GameHarness plays the
 * client against a real ServerFixture, and a RecordingHandler in its transport keeps the requests
 * for inspection. Tests sign in with SignedIn or NamedAs, trigger work through SaveLoad.saveload
 * inside Do, then wait with Settle, Until or UploadAfter before asserting, because replies arrive
 * later. CloudSaveTests shares one server and keeps tests apart by device name; the other classes
 * start a server in each test that needs one, since they stop it or configure it differently.
 */
using CaseRoll.Engine;
using System.Web;

namespace CaseRoll.Game.Tests;

/// <summary>
/// The random suffix on each device name keeps records apart on the shared server. One test
/// restarts that server, which is tolerable because xUnit runs the tests of one class one after
/// another.
/// </summary>
public sealed class CloudSaveTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public CloudSaveTests(ServerFixture server) => this.server = server;

    /// <summary>The record the server holds for the device, read from its database (no device key needed).</summary>
    private string Fetch(string device) => Records.Stored(server, device);

    /// <summary>
    /// Splits the raw body instead of using ParseQueryString, which merges repeated names. Here a
    /// repeated field stays visible and the order is kept, so "Id=A&amp;SaveFile=B" gives Id, then
    /// SaveFile.
    /// </summary>
    private static List<string> FieldNames(string body) => body.Split('&').Select(p => HttpUtility.UrlDecode(p.Split('=')[0])).ToList();

    [Fact]
    public void Sign_in_registers_with_an_empty_record_and_never_overwrites_the_stored_one()
    {
        var device = "reg-" + Guid.NewGuid().ToString("N")[..8];
        var record = Records.With(Records.OfTier("pink").Take(2), r => r.money = 777);
        // The record is on the server before the game starts, so the registration below meets an
        // id that already has one.
        Records.Upload(server.BaseAddress, device, record);
        var sent = new RecordingHandler();
        using var game = new GameHarness(server.BaseAddress, device, transport: sent).SignedIn();

        var register = Assert.Single(sent.To(ServerLink.Register));
        // The device name travels in upper case, "reg-1a2b3c4d" as "REG-1A2B3C4D", and SaveFile is
        // empty. The 777 coins found later, in the game and on the server, show that the empty
        // value did not replace the record.
        Assert.Equal(("POST", $"Id={device.ToUpperInvariant()}&SaveFile="), (register.Method, register.Body));
        Assert.Equal("Id=" + device.ToUpperInvariant() + "&SaveFile=", Assert.Single(sent.To(ServerLink.Fetch)).Body);
        Assert.Equal(777, game.Store.ReadInt("Coins"));
        Assert.Equal(device.ToUpperInvariant(), game.Store.ReadText("googleid"));
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Rigester Сервер ответил: "));
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Login1 Сервер ответил: {"));
        Assert.Contains("\"money\":777", Fetch(device));
    }

    [Fact]
    public void Every_save_uploads_the_record_with_exactly_four_fields_in_order()
    {
        var sent = new RecordingHandler();
        var device = "up-" + Guid.NewGuid().ToString("N")[..8];
        using var game = new GameHarness(server.BaseAddress, device, transport: sent).NamedAs("Uploader");
        // Signing in and naming the player may upload more than once; the last upload is the one
        // that matches the current SaveData.
        var upload = sent.To(ServerLink.Upload).Last();
        Assert.Equal(new[] { "Id", "SaveFile", "LastSeen", "Coins" }, FieldNames(upload.Body));
        var fields = HttpUtility.ParseQueryString(upload.Body);
        Assert.Equal((device.ToUpperInvariant(), "", "0"), (fields["Id"], fields["LastSeen"], fields["Coins"]));
        Assert.Equal(game.Store.ReadText("SaveData"), fields["SaveFile"]);
        Assert.Contains("SAVE Сервер ответил: saved", game.Log.Lines);
        Assert.Equal("POST", Assert.Single(sent.To(ServerLink.Version)).Method);
        Assert.Equal("", Assert.Single(sent.To(ServerLink.Version)).Body);
    }

    [Fact]
    public void Fifty_saves_in_quick_succession_leave_the_server_with_the_last_record()
    {
        var device = "burst-" + Guid.NewGuid().ToString("N")[..8];
        var sent = new RecordingHandler();
        using var game = new GameHarness(server.BaseAddress, device, transport: sent).NamedAs("Burst");
        // Uploads made while naming the player are counted first so that they can be subtracted
        // below.
        var before = sent.To(ServerLink.Upload).Count;
        game.Do(() =>
        {
            for (var i = 1; i <= 50; i++)
            {
                game.Store.WriteInt("Coins", i);
                SaveLoad.saveload.Saving();
            }
        });
        game.Settle();
        // The trailing comma stops a longer number such as 500 from matching.
        Assert.Contains("\"money\":50,", Fetch(device));
        // One upload in flight at a time: the saves made meanwhile collapse into the last one.
        Assert.InRange(sent.To(ServerLink.Upload).Count - before, 1, 50);
        Assert.Equal("50", HttpUtility.ParseQueryString(sent.To(ServerLink.Upload).Last().Body)["Coins"]);
    }

    [Fact]
    public async Task A_returning_player_after_a_server_restart_gets_the_saved_record()
    {
        var device = "restart-" + Guid.NewGuid().ToString("N")[..8];
        // The same data folder at the next launch, as on the player's machine: it holds the device's key.
        var folder = Directory.CreateTempSubdirectory("caseroll-game-").FullName;
        using (var first = new GameHarness(server.BaseAddress, device, dataFolder: folder).NamedAs("Phoenix"))
        {
            first.Store.WriteInt("Coins", 31337);
            first.Do(() => SaveLoad.saveload.Saving());
            // The upload must have finished before the harness is disposed and the server
            // restarted.
            first.Settle();
        }
        await server.RestartAsync();
        // SignedIn rather than NamedAs: the name has to come back with the record, so the name
        // panel must not appear.
        using (var again = new GameHarness(server.BaseAddress, device, dataFolder: folder).SignedIn())
        {
            Assert.Equal("31337", again.Text("MainMenu.MoneyCount"));
            Assert.Equal("Phoenix", again.Text("MainMenu.playername"));
            Assert.False(again.Shown("inputnamepan"));
        }
        Directory.Delete(folder, true);
    }
}

public sealed class OfflineTests
{
    [Fact]
    public async Task Offline_at_sign_in_the_error_panel_stays_and_reconnect_restarts_once_the_network_is_back()
    {
        await using var server = await ServerFixture.Start();
        var sent = new RecordingHandler();
        // With begin set to false the game waits for Start, so Online is already false when
        // sign-in runs.
        using var game = new GameHarness(server.BaseAddress, transport: sent, begin: false) { Online = false };
        game.Start();
        game.Frames(3);
        Assert.True(game.Shown("errorpan"));
        Assert.True(game.Shown("autpan"));
        Assert.Empty(sent.To(ServerLink.Register));
        Assert.Empty(sent.To(ServerLink.Fetch));

        game.Audio.Clear();
        // Pressed while still offline: the panel stays and a note with the error sound is the
        // whole response.
        game.Click("errorbut");
        Assert.True(game.Shown("errorpan"));
        Assert.Equal("No connection to Internet", game.Text("MainMenu.notetxt"));
        Assert.True(game.Shown("Note"));
        Assert.Contains("ErrorSound", game.Played);

        game.Online = true;
        // Keeping the old scene lets the next check prove that reconnecting built a new one
        // instead of just hiding the panel.
        var before = game.Scene;
        game.Click("errorbut");
        Assert.NotSame(before, game.Scene);
        game.SignedIn();
        Assert.False(game.Shown("errorpan"));
        Assert.True(game.Shown("inputnamepan"));
    }

    [Fact]
    public async Task A_save_that_cannot_be_uploaded_shows_the_error_panel_and_reconnect_sends_it()
    {
        await using var server = await ServerFixture.Start();
        var device = "fail-" + Guid.NewGuid().ToString("N")[..8];
        using var game = new GameHarness(server.BaseAddress, device).NamedAs("Stormy");
        // Stopped after naming has finished, so the save below is the one that fails.
        await server.StopAsync();
        game.Store.WriteInt("Coins", 5000);
        // Taken before saving, so that UploadAfter waits for this save's result and not an earlier
        // one. No upload yet counts as zero replies.
        var replies = game.LastUpload?.Replies ?? 0;
        game.Do(() => SaveLoad.saveload.Saving());
        // Status 0 means that no HTTP reply came at all, and Kept that the record is held for a
        // later attempt.
        Assert.Equal((UploadOutcome.Kept, 0), (game.UploadAfter(replies).Outcome, game.LastUpload!.Status));
        game.Until(() => game.Shown("errorpan"), "the error panel");
        // The failure's two debug lines.
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Ошибка"));
        Assert.Contains("EROOOOR", game.Log.Lines);

        // The server has to come back at the address the game was built with, since the running
        // game is not given another.
        await server.InitializeAsync();
        game.Click("errorbut");
        game.SignedIn();
        // The save that failed waited in the data folder and went before the fetch.
        Assert.Equal("5000", game.Text("MainMenu.MoneyCount"));
        Assert.Equal("Stormy", game.Text("MainMenu.playername"));
    }
}

public sealed class VersionAndPromotionTests
{
    /// <summary>
    /// The rows take the installed version to be 1.0.0. Two dotted numbers prompt when the server's
    /// is higher; if the server's text is not a dotted number, any difference prompts, even a
    /// trailing space.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", false)] // equal
    [InlineData("1.0.1", true)] // the game is older
    [InlineData("0.9.9", false)] // the game is newer: a server not yet upgraded
    [InlineData("1.0.0\n", true)] // not a dotted number: any difference prompts
    [InlineData("1.0.0 ", true)] // the same with a trailing space
    [InlineData("new", true)] // unparsable
    public async Task The_update_prompt_shows_only_when_the_game_is_older_than_the_server(string serverVersion, bool prompt)
    {
        await using var server = await ServerFixture.Start(s => s.Version = serverVersion);
        using var game = new GameHarness(server.BaseAddress).SignedIn();
        Assert.Equal(prompt, game.Shown("noverspan"));
        Assert.Contains("Login5 Сервер ответил: " + serverVersion, game.Log.Lines);
        if (!prompt) return;
        game.Click("updatebut");
        Assert.Equal(new[] { "https://caseroll.vexoapps.com/download" }, game.OpenedLinks);
    }

    [Theory]
    [InlineData("1.0.9", "1.0.10", true)]
    [InlineData("1.0.10", "1.0.9", false)]
    [InlineData("1.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.0.0.1", true)]
    [InlineData("2.0.0", "10.0.0", true)]
    [InlineData("1.0.0", "1..0", true)]
    [InlineData("1.0.0", "v1.0.0", true)]
    [InlineData("1.0.0-beta", "1.0.0-beta", false)]
    public void Versions_compare_as_dotted_numbers(string installed, string server, bool outdated) =>
        Assert.Equal(outdated, VersionCheck.Outdated(installed, server));

    /// <summary>
    /// Starts a server with campaign number 3 and the given link. The picture is an existing asset,
    /// so the game has a real image to load. The caller disposes the server.
    /// </summary>
    private static async Task<ServerFixture> Campaign(string link) => await ServerFixture.Start(s =>
    {
        s.Campaign.Number = 3;
        s.Campaign.Link = link;
        s.Campaign.Picture = Path.Combine(Engine.Platform.FindAssets(), "Ui", "logo.png");
    });

    [Fact]
    public async Task A_campaign_shows_once_after_fifty_opened_cases()
    {
        await using var server = await Campaign("https://vexoapps.example/sibling");
        using var game = new GameHarness(server.BaseAddress).NamedAs("Fifty");
        // One short of the threshold: 49 opened cases show nothing, while 50 below is enough.
        game.Store.WriteInt("CaseCount", 49);
        game.Do(() => SaveLoad.saveload.StartReklgamecheck());
        game.Settle();
        Assert.False(game.Shown("rekl"));

        game.Store.WriteInt("CaseCount", 50);
        game.Do(() => SaveLoad.saveload.StartReklgamecheck());
        game.Settle();
        Assert.True(game.Shown("rekl"), string.Join("\n", game.Log.Lines));
        Assert.True(game.Shown("blockimage"));
        // The campaign's number is stored as soon as the panel shows, and the click then carries
        // it into the saved record.
        Assert.Equal(3, game.Store.ReadInt("Lastrekl"));
        Assert.NotNull(SaveLoad.saveload.reklimage.Picture);
        game.Click("playnow");
        Assert.Equal(new[] { "https://vexoapps.example/sibling" }, game.OpenedLinks);
        Assert.False(game.Shown("rekl"));
        Assert.Contains("\"lastrekl\":3", game.Store.ReadText("SaveData"));

        // CaseCount is still 50, so what holds the panel back now is the stored number 3 matching
        // the campaign's.
        game.Do(() => SaveLoad.saveload.StartReklgamecheck());
        game.Settle();
        Assert.False(game.Shown("rekl"));
    }

    /// <summary>
    /// The rows cover a script, a local file, an app's own scheme and text that is no address at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=other")]
    [InlineData("not a link")]
    public async Task A_campaign_link_that_is_not_a_web_link_is_never_opened(string link)
    {
        await using var server = await Campaign(link);
        using var game = new GameHarness(server.BaseAddress).NamedAs("Careful");
        // 80 is well past the threshold, so the panel does appear. Checking that before the click
        // matters, because the list of opened links would also be empty if there had been nothing
        // to press.
        game.Store.WriteInt("CaseCount", 80);
        game.Do(() => SaveLoad.saveload.StartReklgamecheck());
        game.Settle();
        Assert.True(game.Shown("rekl"));
        game.Click("playnow");
        Assert.Empty(game.OpenedLinks);
    }
}
