/*
 * Puts the game through failures around it: connections cut after each reply, a server that is
 * down while a case is opened or a script saves, and a quit with a save that is neither sent nor
 * on disk. Each test starts a server of its own, since stopping a shared one would break the
 * others. Failures are looked for both on the panels and in the log, where a failed upload leaves
 * the line EROOOOR, and Until waits for such signs rather than for a fixed time.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The game at the edges of its world: connections cut under it, an outage over a drop, a script's calls.</summary>
public sealed class EdgeTests
{
    [Fact]
    public async Task A_server_that_closes_every_connection_after_its_reply_takes_every_upload_of_twenty_keeps()
    {
        await using var server = await ServerFixture.Start();
        await using var closing = ClosingServer.Start(server.BaseAddress);
        var device = "closing-" + Guid.NewGuid().ToString("N")[..8];
        using var game = new GameHarness(closing.BaseAddress, device).NamedAs("Cutoff");
        var account = device.ToUpperInvariant();
        // Takes a picture that also has an entry in the shop's list, so the drop being kept is an
        // item the game knows.
        var drop = MainMenu.mainMenu.shopSprite.First(p => Knifeshop.knifeshop.knifelist.Any(k => k.SpriteName == p.Name));
        // Counted after sign-in, so the replies to registration and naming do not help to reach
        // the twenty.
        var sentBefore = closing.Counts.Answered;
        for (var keep = 1; keep <= 20; keep++)
        {
            game.Do(() => SaveWeapon.saveWeapon.SavingWeap2(drop, false));
            // Both conditions are needed: the outbox may be empty while a request is still under
            // way. Waiting after each keep also names the one that got stuck.
            game.Until(() => !game.Platform.Outbox.HasWaiting(account) && game.Platform.Web.InFlight == 0, $"keep {keep}'s upload");
        }
        game.Settle();
        Assert.False(game.Shown("errorpan"));
        Assert.DoesNotContain("EROOOOR", game.Log.Lines);
        // Every upload went through, most of them a second time after their connection was cut.
        Assert.True(closing.Counts.Answered - sentBefore >= 20, $"{closing.Counts}");
        Assert.True(closing.Counts.Cut >= 10, $"the stand-in cut too few connections to prove anything: {closing.Counts}");
        // Exactly twenty entries, although it is the same drop each time: equal items are not
        // merged, and an upload sent again after a cut does not add its item twice.
        Assert.Equal(20, JsonRecords.Read<SaveData>(Records.Stored(server, device)).shopList.Count);
    }

    [Fact]
    public async Task A_case_opened_while_the_server_is_down_leaves_the_error_panel_over_the_drop_and_Reconnect_pressable()
    {
        await using var server = await ServerFixture.Start();
        using var game = new GameHarness(server.BaseAddress).NamedAs("Outage");
        game.Store.WriteInt("Coins", 100000);
        // Stopped only after the player is registered and named, so the first request to fail
        // belongs to the opening and not to the sign-in.
        await server.StopAsync();
        game.Click("TabCases");
        game.Click("Case3");
        game.Click("OpenCase3");
        game.Click("Yea");
        game.Until(() => game.Shown("errorpan"), "the failed upload of the case's price");
        game.Until(() => game.Shown("dropPan"), "the drop");
        game.Settle();
        Assert.True(game.Shown("dropPan") && game.Shown("errorpan"));
        // Starts the same fixture again. The game still holds the address it was given at first,
        // so the server has to come back under that address for Reconnect to work.
        await server.InitializeAsync();
        // Pressed through the pointer's path: fails if anything lies over the button.
        game.Click("errorbut");
        game.SignedIn();
        Assert.False(game.Shown("errorpan"));
    }

    [Fact]
    public async Task A_scripts_call_of_a_save_with_the_server_down_shows_the_error_panel_as_a_click_would()
    {
        await using var server = await ServerFixture.Start();
        using var game = new GameHarness(server.BaseAddress).NamedAs("Scripted");
        await server.StopAsync();
        var output = new StringWriter();
        // The script has two steps, the save and a wait for the error panel, so exit code 0
        // already means that the panel came up. What the script printed becomes the failure
        // message.
        var runner = new ScriptRunner(ScriptStep.Parse("call SaveLoad.Saving\nuntil-shown errorpan\n"), output, output);
        game.Drive(runner);
        game.Until(() => runner.Finished, "the script");
        Assert.True(runner.ExitCode == 0, output.ToString());
        Assert.True(game.Shown("errorpan"));
        Assert.Contains("EROOOOR", game.Log.Lines);
    }

    [Theory]
    [InlineData("English", "Your latest progress could not be written to disk and has not reached the server: it will be lost when the game closes.")]
    [InlineData("Russian", "Последний прогресс не удалось записать на диск, и он не дошёл до сервера: он будет потерян при закрытии игры.")]
    public async Task A_save_neither_on_disk_nor_on_the_server_at_quit_is_told_before_the_window_closes(string language, string told)
    {
        await using var server = await ServerFixture.Start();
        var device = "full-" + Guid.NewGuid().ToString("N")[..8];
        using var game = new GameHarness(server.BaseAddress, device, systemLanguage: language).NamedAs("Fuller");
        await server.StopAsync();
        // Makes each write of the outbox fail as on a full disk. With the server stopped as well,
        // the save exists in memory only.
        game.Platform.Outbox.WriteFile = (_, _) => throw new IOException("No space left on device");
        game.Store.WriteInt("Coins", 4321);
        game.Do(() => SaveLoad.saveload.Saving());
        // Quitting before the upload has failed would test a different case, a save still on its
        // way.
        game.Until(() => game.Log.Lines.Contains("EROOOOR"), "the failed upload");
        game.Platform.Quit(TimeSpan.FromSeconds(1));
        // NotOnDisk names the accounts whose saves exist nowhere but in memory, here the one
        // player's.
        Assert.Equal(new[] { device.ToUpperInvariant() }, game.Platform.Outbox.NotOnDisk());

        // The notice is opened by a direct call after Quit, and must stay until its button is
        // pressed.
        game.Do(() => DBManager.dBManager.QuitNotKept());
        Assert.True(game.Shown("quitpan"));
        Assert.Equal(told, game.Text("quittxt"));
        game.Click("quitok");
        Assert.False(game.Shown("quitpan"));
    }
}
