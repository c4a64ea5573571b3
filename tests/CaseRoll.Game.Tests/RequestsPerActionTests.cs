using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>
/// What the server hears of each thing a player does: one upload per change, the campaign check after a case's
/// drop, and the daily task and the wheel's check only at sign-in and when their own time comes.
/// </summary>
public sealed class RequestsPerActionTests : IClassFixture<FortuneServer>
{
    private readonly FortuneServer server;

    public RequestsPerActionTests(FortuneServer server)
    {
        this.server = server;
        server.Clock.Utc = new DateTime(2026, 12, 22, 9, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>The paths the server was asked for while the action ran and the game settled, in a fixed order.</summary>
    private static string[] Asked(TestProxy proxy, GameHarness game, Action action)
    {
        var before = proxy.Paths.Count;
        action();
        game.Settle();
        return proxy.Paths.Skip(before).Order(StringComparer.Ordinal).ToArray();
    }

    private static string[] Paths(params string[] paths) => paths.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Runs fixed steps, five to a frame, until the strip has stopped.</summary>
    private static void RunStrip(GameHarness game)
    {
        for (var i = 0; i < 240 && !game.Shown("savebttn"); i++) game.Frames(1, 5 * Scene.FixedStep);
        Assert.True(game.Shown("savebttn"), "the strip stopped");
    }

    [Fact]
    public async Task Each_change_is_one_upload_and_the_daily_task_and_the_wheel_ask_only_at_sign_in_and_on_their_timers()
    {
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        var device = "asks-" + Guid.NewGuid().ToString("N")[..8];
        var purple = Records.OfTier("purple").Take(10).ToList();
        // The wheel was spun two and a half hours ago by the server's clock: it looks again in half an hour.
        var record = Records.With(purple.Append(Records.OfTier("blue").First()), r =>
        {
            (r.rank, r.exp, r.money, r.like) = (18, 0, 100_000, 1);
            r.fortunetimedata = Device.FormatTime(server.Clock.Utc.AddMinutes(-150));
        });
        Records.Upload(server.BaseAddress, device, record);
        using var game = new GameHarness(proxy.BaseAddress, device).SignedIn();

        // Sign-in: the day number at start, then the load's daily chain and the wheel's check.
        var signIn = proxy.Paths;
        Assert.Equal(2, signIn.Count(p => p == ServerLink.Day));
        Assert.Equal((1, 1, 1), (signIn.Count(p => p == ServerLink.DailyMoney), signIn.Count(p => p == ServerLink.DailyCases), signIn.Count(p => p == ServerLink.Time)));
        Assert.Equal("0 of 10", DailyCellToday(game));
        Assert.NotNull(MainMenu.mainMenu.fortuneRecheckAt);
        game.Click("CloseDaily");

        // Opening a case pays for it: one upload. Keeping its drop: the upload and the campaign check.
        game.Click("TabCases");
        game.Click("Case3");
        game.Click("OpenCase3");
        Assert.Equal(Paths(ServerLink.Upload), Asked(proxy, game, () => game.Click("Yea")));
        RunStrip(game);
        Assert.Equal(Paths(ServerLink.Upload, ServerLink.CampaignNumber), Asked(proxy, game, () => game.Click("savebttn")));

        // Selling the next drop of the same case, opened again from its preview: the same two.
        game.Click("OpenCase3");
        Asked(proxy, game, () => game.Click("Yea"));
        RunStrip(game);
        Assert.Equal(Paths(ServerLink.Upload, ServerLink.CampaignNumber), Asked(proxy, game, () => game.Click("sellbttn")));

        // A purchase in the shop: one upload.
        game.Click("cross");
        game.Click("shopbutton");
        game.Click("ItemHolder(Clone)");
        Assert.Equal(Paths(ServerLink.Upload), Asked(proxy, game, () => game.Click("BuyButton")));
        game.Click("CancelButton");

        // The inventory tab asks nothing; selling from it is one upload.
        Assert.Empty(Asked(proxy, game, () => game.Click("TabInventory")));
        var items = SaveWeapon.saveWeapon.invitems.Count;
        game.Click(SaveWeapon.saveWeapon.itemHolderList[^1].Node!);
        Assert.Equal(Paths(ServerLink.Upload), Asked(proxy, game, () => game.Click("Sell/SellButton")));
        Assert.Equal(items - 1, SaveWeapon.saveWeapon.invitems.Count);

        // A contract of ten for one: one upload, and the return to the list asks nothing.
        game.Click("contrbutton");
        for (var i = 0; i < 10; i++)
            game.Click(SaveWeapon.saveWeapon.itemHolderList.First(c => c.List?.Node.Name == "weap-list").Node!);
        game.Frames();
        Assert.Equal(Paths(ServerLink.Upload), Asked(proxy, game, () => game.Click("obmen")));
        Assert.Empty(Asked(proxy, game, () => game.Click("BackInv")));
        Assert.Equal(items - 10, SaveWeapon.saveWeapon.invitems.Count);

        // Ten minutes on, the daily task asks again and shows what the server says now.
        proxy.Answer = async c =>
        {
            if (c.Request.Path != ServerLink.DailyCases) return false;
            await TestProxy.Reply(c, 200, "7");
            return true;
        };
        var daily = Asked(proxy, game, () =>
        {
            game.Clock.Offset += DailyGiftController.RefreshEvery;
            game.Frames();
        });
        Assert.Equal(Paths(ServerLink.Day, ServerLink.DailyMoney, ServerLink.DailyCases), daily);
        Assert.Equal("2 of 7", DailyCellToday(game));

        // Half an hour after sign-in the wheel's wait is over by the server's clock too: its entry on the profile looks again.
        game.Click("TabProfile");
        server.Clock.Utc = server.Clock.Utc.AddMinutes(31);
        var later = Asked(proxy, game, () =>
        {
            game.Clock.Offset += TimeSpan.FromMinutes(21);
            game.Frames();
        });
        Assert.Contains(ServerLink.Time, later);
        Assert.Null(MainMenu.mainMenu.fortuneRecheckAt);
        Assert.DoesNotContain(ServerLink.Upload, later);
    }

    [Fact]
    public async Task Saves_asked_for_in_one_frame_are_one_save_and_one_upload_of_the_last_one()
    {
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        var sent = new RecordingHandler();
        using var game = new GameHarness(proxy.BaseAddress, transport: sent).NamedAs("Once");
        var saved = game.Log.Lines.Count(l => l == "Saved");
        var uploads = sent.To(ServerLink.Upload).Count;
        game.Do(() =>
        {
            foreach (var coins in new[] { 10, 20, 30 })
            {
                game.Store.WriteInt("Coins", coins);
                SaveLoad.saveload.Saving();
            }
            // What changes after the last save in the frame waits for the next save, as it always has.
            game.Store.WriteInt("CaseCount", 99);
        });
        game.Settle();
        Assert.Equal(saved + 1, game.Log.Lines.Count(l => l == "Saved"));
        var upload = Assert.Single(sent.To(ServerLink.Upload).Skip(uploads));
        Assert.Equal("30", System.Web.HttpUtility.ParseQueryString(upload.Body)["Coins"]);
        Assert.Contains("\"money\":30,", game.Store.ReadText("SaveData"));
        Assert.Contains("\"cases\":0,", game.Store.ReadText("SaveData"));
    }

    /// <summary>Today's cell of the daily panel: "N of M".</summary>
    private static string DailyCellToday(GameHarness game)
    {
        var daily = SaveLoad.saveload.dailgift;
        return daily.items.Single(c => c.id == daily.daytoday).numberof.Text;
    }
}
