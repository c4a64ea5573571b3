using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>
/// The case loop at the player's pace: a skipped or quick-opened strip stops where the whole run stops, several
/// cases open at once, the keyboard reaches every step, and the player is back on the preview after each drop.
/// </summary>
public sealed class CaseLoopTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public CaseLoopTests(ServerFixture server) => this.server = server;

    private GameHarness Player(int coins, int? seed = null, Action<SaveData>? more = null, IEnumerable<Knifes>? items = null)
    {
        var game = Records.Returning(server.BaseAddress, Records.With(items ?? Array.Empty<Knifes>(), r =>
        {
            r.money = coins;
            r.like = 1; // no rating prompt in the way
            more?.Invoke(r);
        }), seed: seed);
        game.Click("TabCases");
        return game;
    }

    /// <summary>A case's preview, as its entry in the list opens it (the list scrolls; this needs no scrolling).</summary>
    private static void Preview(GameHarness game, int caseNumber) => game.Do(() => casechoose.Casechoose.opencase(caseNumber));

    /// <summary>What a roll came to: the cell and drop, the panel's texts, and the whole strip drawn (one draw, whatever the way).</summary>
    private sealed record Roll(string Cell, string Picture, string Tier, int Sale, string Name, string Cost, string Strip, int Steps);

    /// <summary>Runs frames of <paramref name="frame"/> until the drop panel is up; the count of fixed steps the strip ran.</summary>
    private static int Until(GameHarness game, float frame, int most = 2000)
    {
        for (var i = 0; i < most && !game.Shown("dropPan"); i++) game.Frames(1, frame);
        Assert.True(game.Shown("dropPan"), "the strip stopped");
        return CaseScript.cs.strip.Steps;
    }

    /// <summary>
    /// Opens a case with the game's random numbers from <paramref name="seed"/> and plays its roll at a pace of
    /// <paramref name="frame"/> a frame (a fixed step a frame, or two frames a step as the proof tool plays): whole,
    /// skipped a second in by Space or a click on the strip, or with quick open.
    /// </summary>
    private Roll Open(int caseNumber, int seed, float frame, string how)
    {
        using var game = Player(100000, seed);
        game.Platform.Settings.QuickOpen = how == "quick";
        Preview(game, caseNumber);
        game.Click("OpenCase" + caseNumber);
        // A long frame drops the fixed steps' backlog: from here every game steps in the same rhythm.
        game.Frames(1, 0.6f);
        game.Click(game.Node("Yea"), frame);
        var cs = CaseScript.cs;
        var strip = string.Join(",", cs.sp.Children.Select(c => c.Require<StripCell>().Entry!.SpriteName + "/" + c.Tag));
        var steps = how switch
        {
            "full" or "quick" => Until(game, frame),
            // At rest in the frame of the key or the click, the drop panel up.
            "space" => Skipped(game, frame, () => game.Key(Key.Space)),
            "click" => Skipped(game, frame, () => game.Click(game.Node("Strip"), frame)),
            _ => throw new ArgumentException(how),
        };
        Assert.Equal(0, cs.scrollSpeed);
        var drop = cs.drop!;
        return new Roll(cs.hit2!.Value.Node.Name, drop.Entry.SpriteName, drop.Tier!.Type, drop.SalePrice, game.Text("weapNametxt"), game.Text("costtxt"), strip, steps);

        static int Skipped(GameHarness game, float frame, Action skip)
        {
            game.Seconds(1, frame);
            Assert.False(game.Shown("dropPan"));
            skip();
            Assert.True(game.Shown("dropPan"), "the strip came to rest at once");
            return CaseScript.cs.strip.Steps;
        }
    }

    [Theory]
    [InlineData(3, 20261223, Scene.FixedStep)]
    [InlineData(13, 113, Scene.FixedStep)]
    [InlineData(7, 4242, Scene.FixedStep / 2)]
    public void A_skipped_and_a_quick_opened_roll_stop_on_the_cell_and_drop_of_the_full_roll_of_the_same_seed(int caseNumber, int seed, float frame)
    {
        var full = Open(caseNumber, seed, frame, "full");
        Assert.InRange(full.Steps, 350, 430); // 25 / velocity seconds and a few steps of creep
        var quick = Open(caseNumber, seed, frame, "quick");
        // Quick open lets the strip run its first 0.4 s, then the rest comes at once.
        Assert.Equal(StripRun.QuickOpenSteps, quick.Steps);
        foreach (var (how, other) in new[] { ("space", Open(caseNumber, seed, frame, "space")), ("click", Open(caseNumber, seed, frame, "click")), ("quick", quick) })
            Assert.Equal((how, full with { Steps = 0 }), (how, other with { Steps = 0 }));
    }

    [Fact]
    public void Five_cases_of_one_tier_pay_count_credit_and_keep_all_as_one_change_and_one_save()
    {
        var owned = Records.OfTier("blue").Take(2).ToList();
        using var game = Player(1000, more: r => { r.exp = 40; r.cases = 7; }, items: owned);
        game.Store.WriteInt("Dailyrew", 2);
        var history = Path.Combine(game.DataFolder, DropHistory.FileName);
        Assert.False(File.Exists(history));

        Preview(game, 14);
        game.Click("OpenCount5");
        game.Click("OpenCase14");
        Assert.Equal("Violet Ledger Case ×5 · 325", game.Text("podtvprice"));
        var uploads = game.LastUpload?.Replies ?? 0;
        game.Click("Yea");
        // Five times the price in one step, each case counted, five strips of fifty drawn from the case's one tier.
        Assert.Equal(1000 - 5 * 65, game.Store.ReadInt("Coins"));
        Assert.Equal(7 + 5, game.Store.ReadInt("CaseCount"));
        Assert.Equal(2 + 5, game.Store.ReadInt("Dailyrew"));
        var several = CaseScript.cs.several;
        Assert.Equal(5, several.Count);
        Assert.All(several.bands.Take(5), b => Assert.Equal(50, b.Run.Cells.Children.Count));
        Assert.All(several.bands.Take(5).SelectMany(b => b.Run.Cells.Children), c => Assert.Equal("purple", c.Tag));
        Assert.Equal(5, several.bands.Take(5).Select(b => b.Run.Velocity).Distinct().Count());
        Assert.Empty(CaseScript.cs.sp.Children);
        game.UploadAfter(uploads);

        for (var i = 0; i < 1000 && !game.Shown("multidrops"); i++) game.Frames(1, Scene.FixedStep);
        Assert.True(game.Shown("multidrops"));
        // Each drop's experience came as its strip stopped, as a single opening's does.
        Assert.Equal(40 + 5 * Rarity.Of("purple")!.DropExp, game.Store.ReadInt("Exp"));
        var drops = several.bands.Take(5).Select(b => b.Won!.Value.Node.Require<StripCell>().Drop!).ToList();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(drops[i].Entry.weapName, game.Text($"drop{i + 1}/Name"));
            Assert.Equal("Epic", game.Text($"drop{i + 1}/Tier"));
            Assert.Equal(MainMenu.Num(drops[i].SalePrice), game.Text($"drop{i + 1}/Price"));
        }
        Assert.Equal(MainMenu.Num(drops.Sum(d => d.SalePrice)), game.Text("multitotal"));
        Assert.False(game.Shown("drop6"));

        var changes = new List<ItemsChange>();
        game.Scene.Root.Require<GameContext>().Items.Changed += changes.Add;
        uploads = game.LastUpload!.Replies;
        game.Click("keepallbttn");
        var upload = game.UploadAfter(uploads);
        game.Settle();

        // The inventory: the two it had, then the five in the order of their strips, each at its full price.
        var expected = owned.Concat(drops.Select(d => d.Entry)).Select((k, i) => (k.SpriteName, k.weapName, k.type, k.knifePrice, false, i)).ToList();
        Assert.Equal(expected, SaveWeapon.saveWeapon.invitems.Select(r => (r.SpriteName, r.weapName, r.type, r.knifePrice, r.stattrack, r.knifeID)));
        var record = Engine.JsonRecords.Read<SaveData>(game.Store.ReadText("SaveData"));
        Assert.Equal(expected.Select(e => e.SpriteName), record.shopList.Select(r => r.SpriteName));
        Assert.Equal(7, game.Store.ReadInt("WeapCount"));
        Assert.Single(changes);
        Assert.Equal(5, changes[0].Added.Count);
        Assert.Equal(uploads + 1, upload.Replies);
        Assert.Equal(uploads + 1, game.LastUpload!.Replies);
        Assert.Equal((675, 12, 390), (game.Store.ReadInt("Coins"), game.Store.ReadInt("CaseCount"), game.Store.ReadInt("Exp")));

        // Five lines in the history, one for each drop as it stopped, kept.
        var lines = File.ReadAllLines(history);
        Assert.Equal(5, lines.Length);
        for (var i = 0; i < 5; i++)
        {
            var stamp = DropHistory.Stamp(several.bands[i].StoppedAt);
            Assert.Equal(DropHistory.Line(new DropRecord(stamp, 14, drops[i].Entry.weapName, drops[i].Entry.SpriteName, "purple", true, 65)), lines[i]);
        }
        Assert.Equal(DropHistory.Line(new DropRecord(DropHistory.Stamp(several.bands[0].StoppedAt), 14, drops[0].Entry.weapName, drops[0].Entry.SpriteName, "purple", true, 65)), lines[0]);

        // Back on the preview, the count as chosen, the Open button ready to open the same again.
        Assert.False(game.Shown("multidrops"));
        Assert.False(game.Shown("multistrips"));
        Assert.True(game.Shown("Preview14"));
        Assert.True(game.Shown("OpenCase14"));
        Assert.Equal(5, casechoose.Casechoose.count);
    }

    [Fact]
    public void Ten_strips_in_two_columns_each_stop_on_a_cell_of_their_own_under_their_own_pointer()
    {
        using var game = Player(100000, seed: 99);
        game.Platform.Settings.QuickOpen = true;
        Preview(game, 5);
        game.Key(Key.D0);
        game.Click("OpenCase5");
        game.Click("Yea");
        Assert.Equal(10, game.Store.ReadInt("CaseCount"));
        var bands = CaseScript.cs.several.bands;
        // A strip's cells run out of its band to the left, under the pointer of the column beside it: each strip's
        // stop is its own cells' alone.
        for (var i = 0; i < 40 && !bands.All(b => b.Won != null); i++) game.Frames(1, Scene.FixedStep);
        Assert.All(bands, b =>
        {
            var won = b.Won!.Value.Node;
            Assert.True(won.IsInside(b.Run.Cells));
            Assert.True(Box.Around(won.WorldCorners()).Contains(b.Run.Pointer));
            Assert.True(Box.Around(b.Node.WorldCorners()).Contains(b.Run.Pointer));
            Assert.Equal(StripRun.QuickOpenSteps, b.Run.Steps);
        });
        Assert.Equal(10, bands.Select(b => b.Node.WorldCenter).Distinct().Count());
        game.Seconds(MultiOpening.HoldSeconds + 0.1);
        Assert.True(game.Shown("drop10"));
        game.Key(Key.K);
        Assert.Equal(10, SaveWeapon.saveWeapon.invitems.Count);
    }

    [Fact]
    public void Ten_cases_with_coins_for_nine_take_nothing_and_say_so()
    {
        using var game = Player(9 * 65);
        Preview(game, 14);
        game.Click("OpenCount10");
        var uploads = game.LastUpload?.Replies ?? 0;
        game.Audio.Clear();
        game.Click("OpenCase14");
        Assert.False(game.Shown("podtvwin"));
        Assert.Equal("You have not enough coins!", game.Text("MainMenu.notetxt"));
        Assert.True(game.Shown("Note"));
        Assert.Contains("ErrorSound", game.Played);
        game.Settle();
        Assert.Equal((585, 0), (game.Store.ReadInt("Coins"), game.Store.ReadInt("CaseCount")));
        Assert.Equal(uploads, game.LastUpload?.Replies ?? 0);
        Assert.False(game.Shown("multistrips"));

        // Nine are paid for.
        game.Click("OpenCount5");
        game.Click("OpenCase14");
        Assert.Equal("Violet Ledger Case ×5 · 325", game.Text("podtvprice"));
    }

    [Fact]
    public void The_keyboard_goes_from_a_preview_to_a_kept_drop_without_the_mouse()
    {
        using var game = Player(1000);
        Preview(game, 6);
        game.Key(Key.Enter);
        Assert.True(game.Shown("podtvwin"));
        Assert.Equal("Rustgate Case · 50", game.Text("podtvprice"));
        // Escape is No: nothing paid, the preview as it was; Space opens as Enter does.
        game.Key(Key.Escape);
        Assert.False(game.Shown("podtvwin"));
        Assert.Equal(1000, game.Store.ReadInt("Coins"));
        game.Key(Key.Space);
        Assert.True(game.Shown("podtvwin"));
        game.Key(Key.Enter);
        Assert.Equal(950, game.Store.ReadInt("Coins"));
        Assert.True(CaseScript.cs.opencase);

        game.Frames(10, Scene.FixedStep);
        // While the strip runs, Escape closes nothing (the preview's close is hidden) and K keeps nothing.
        game.Key(Key.Escape, Key.K);
        Assert.True(game.Shown("casesopen"));
        game.Key(Key.Space);
        Assert.True(game.Shown("dropPan"));
        var won = CaseScript.cs.drop!.Entry;
        // On the drop panel Escape does not close it: the drop waits for S or K.
        game.Key(Key.Escape);
        Assert.True(game.Shown("dropPan"));
        game.Key(Key.K);
        Assert.False(game.Shown("dropPan"));
        Assert.Equal(won.SpriteName, SaveWeapon.saveWeapon.invitems.Single().SpriteName);
        Assert.True(game.Shown("Preview6"));

        // Open again, sold with S; then Escape leaves the preview for the case list.
        game.Key(Key.Enter);
        game.Key(Key.Enter);
        game.Key(Key.Space);
        var sold = CaseScript.cs.sellcost;
        game.Key(Key.S);
        Assert.Equal(900 + sold, game.Store.ReadInt("Coins"));
        game.Key(Key.Escape);
        Assert.True(game.Shown("caseslist"));
        Assert.False(game.Shown("casesopen"));
    }

    [Fact]
    public void The_summary_sells_and_keeps_drop_by_drop_and_sells_the_rest_at_once()
    {
        using var game = Player(10000, more: r => r.exp = 0);
        Preview(game, 3);
        game.Key(Key.D3);
        game.Click("OpenCase3");
        game.Click("Yea");
        game.Frames(5, Scene.FixedStep);
        game.Key(Key.Space);
        Assert.All(CaseScript.cs.several.bands.Take(3), b => Assert.NotNull(b.Won));
        game.Seconds(MultiOpening.HoldSeconds + 0.1);
        Assert.True(game.Shown("multidrops"));
        var drops = CaseScript.cs.several.bands.Take(3).Select(b => b.Won!.Value.Node.Require<StripCell>().Drop!).ToList();
        var coins = game.Store.ReadInt("Coins");

        game.Click("dropkeep2");
        Assert.False(game.Shown("dropkeep2"));
        Assert.True(game.Shown("drop2/Done"));
        Assert.Equal(MainMenu.Num(drops[0].SalePrice + drops[2].SalePrice), game.Text("sellallcost"));
        // Nothing is decided until every drop is.
        Assert.Empty(SaveWeapon.saveWeapon.invitems);
        Assert.Equal(coins, game.Store.ReadInt("Coins"));
        game.Click("dropsell1");
        Assert.True(game.Shown("multidrops"));
        game.Key(Key.S);
        Assert.False(game.Shown("multidrops"));

        Assert.Equal(coins + drops[0].SalePrice + drops[2].SalePrice, game.Store.ReadInt("Coins"));
        Assert.Equal(drops[1].Entry.SpriteName, SaveWeapon.saveWeapon.invitems.Single().SpriteName);
        Assert.Equal($"2 items have sold for {MainMenu.Num(drops[0].SalePrice + drops[2].SalePrice)}", game.Text("MainMenu.notetxt"));
        var lines = File.ReadAllLines(Path.Combine(game.DataFolder, DropHistory.FileName));
        Assert.Equal(new[] { false, true, false }, lines.Select(l => l.Contains("\"kept\":true,")));
        Assert.True(game.Shown("Preview3"));
    }

    [Fact]
    public void Rank_ups_of_several_drops_come_in_turn_and_the_count_lasts_until_the_game_closes()
    {
        // Nine cases to the daily task's ten: the task is done as the charge is made; the rank step comes as a strip stops.
        using var game = Player(10000, more: r => r.exp = 950);
        game.Store.WriteInt("Dailyrew", 9);
        game.Platform.Settings.QuickOpen = true;
        Preview(game, 14);
        game.Click("OpenCount2");
        game.Click("OpenCase14");
        game.Click("Yea");
        Assert.Equal("Congratulations! You completed the task and get 500!", game.Text("MainMenu.notetxt2"));
        game.Frames(StripRun.QuickOpenSteps + 2, Scene.FixedStep);
        Assert.Equal((2, 950 + 2 * 70 - 1000), (game.Store.ReadInt("Rank"), game.Store.ReadInt("Exp")));
        // The rank-up waits for the task's notice, then has its own time.
        Assert.Equal("Congratulations! You completed the task and get 500!", game.Text("MainMenu.notetxt2"));
        game.Seconds(MainMenu.NoticeSeconds);
        Assert.Equal("Congratulations! Your rank has gone up! Bronze 2!", game.Text("MainMenu.notetxt2"));
        Assert.True(game.Shown("Notelvl"));
        game.Seconds(MainMenu.NoticeSeconds + 0.1);
        Assert.False(game.Shown("Notelvl"));

        // A new scene (a reconnect) keeps ×2; a free video opening stays one case.
        game.Scene.RequestReload();
        game.Frames(2);
        game.SignedIn();
        // The daily panel greets the new scene; Escape closes it as its close button would.
        Assert.True(game.Shown("dailypan"));
        game.Key(Key.Escape);
        Assert.False(game.Shown("dailypan"));
        game.Click("TabCases");
        Assert.Equal(2, casechoose.Casechoose.count);
        game.Store.WriteInt("precache", 1);
        game.Frames(2);
        var cases = game.Store.ReadInt("CaseCount");
        game.Click("rewardbut1");
        game.Video.WatchToEnd();
        game.Frames(1);
        Assert.Equal(cases + 1, game.Store.ReadInt("CaseCount"));
        Assert.Equal(50, CaseScript.cs.sp.Children.Count);
        Assert.False(game.Shown("multistrips"));
    }
}
