/*
 * Follows a returning player's launch while the server's first answer is held back, then lets it
 * through and counts the requests made. A first game creates the account and its saved balance,
 * and a second, on the same device and data folder, talks to the server through a counting proxy.
 * The other test covers a data folder with no identifier in it.
 */
namespace CaseRoll.Game.Tests;

/// <summary>
/// A returning player's start: the sign-in sent ahead the moment the game's own server is up, and the scene's own
/// sign-in waiting for the server's first answer instead of holding up the first frames.
/// </summary>
public sealed class SignInAheadTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public SignInAheadTests(ServerFixture server) => this.server = server;

    [Fact]
    public async Task The_first_frames_show_the_sign_in_panel_until_the_server_answers_and_the_server_hears_one_registration_and_one_fetch()
    {
        var device = "ahead-" + Guid.NewGuid().ToString("N")[..8];
        var folder = Directory.CreateTempSubdirectory("caseroll-ahead-").FullName;
        using (var first = new GameHarness(server.BaseAddress, device, dataFolder: folder).NamedAs("Mira"))
        {
            first.Store.WriteInt("Coins", 777);
            first.Do(() => SaveLoad.saveload.Saving());
            // Saving is followed by Settle so that the 777 coins reach the server before this game
            // is disposed of.
            first.Settle();
        }

        // Started after the first game, so the counts below cover the second launch alone.
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        // The scene is held back so that the reachability answer can be replaced and the early
        // sign-in sent before the first frame.
        using var game = new GameHarness(proxy.BaseAddress, device, dataFolder: folder, begin: false);
        var answered = false;
        // The lambda reads the variable at each call, so setting answered to true later releases
        // the waiting sign-in.
        game.Platform.Device.ReachableKnown = () => answered;
        SignInAhead.For(game.Platform, proxy.BaseAddress)!.Send();
        game.Start();
        game.Frames(30);
        Assert.True(game.Shown("autpan"));
        Assert.True(game.Shown("RankManager.progressbar"));
        Assert.Equal("0", game.Text("MainMenu.MoneyCount"));

        answered = true;
        game.SignedIn();
        Assert.Equal(("Mira", "777"), (game.Text("MainMenu.playername"), game.Text("MainMenu.MoneyCount")));
        // One request of each kind means that the scene took over the sign-in sent ahead and did
        // not send its own.
        Assert.Equal((1, 1), (proxy.Paths.Count(p => p == ServerLink.Register), proxy.Paths.Count(p => p == ServerLink.Fetch)));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_device_without_an_identifier_yet_sends_nothing_ahead()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-ahead-").FullName;
        var platform = new Engine.Platform(Engine.Platform.FindAssets(), folder, new Engine.Log());
        Assert.Null(SignInAhead.For(platform, server.BaseAddress));
        // Asking for an early sign-in must not create the identifier file as a side effect.
        Assert.False(File.Exists(Path.Combine(folder, "device-id")));
        Directory.Delete(folder, true);
    }
}
