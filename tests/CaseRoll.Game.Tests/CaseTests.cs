/*
 * Tests opening a case, from the odds lookup to the drop being sold or kept. CaseOddsTests calls
 * CaseOdds.Slot directly with a case number and a draw, while CaseTests clicks through a running
 * game. Those tests start with Player, pick a case, press its open button and confirm (or watch a
 * video), then call RunStrip, because the drop can be checked, sold or kept once the strip has
 * stopped. Results are read from the game's store, its played sounds and the live CaseScript.cs
 * and MainMenu.mainMenu objects.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class CaseOddsTests
{
    [Theory]
    [InlineData(14, new[] { 3 })]
    [InlineData(20, new[] { 3, 4 })]
    [InlineData(22, new[] { 3, 4 })]
    [InlineData(6, new[] { 0, 2, 3 })]
    [InlineData(9, new[] { 0, 2, 3 })]
    [InlineData(7, new[] { 0, 2, 3, 4 })]
    [InlineData(3, new[] { 3, 4, 5 })]
    [InlineData(16, new[] { 2, 3, 4, 5 })]
    public void Each_case_draws_only_its_tiers_and_never_uncommon(int caseNumber, int[] slots)
    {
        // All thousand draws, 0 to 999, are tried, so the distinct slots are the exact reachable
        // set and not a sample. No row lists slot 1, so a single draw landing there fails the
        // test.
        var drawn = Enumerable.Range(0, 1000).Select(a => CaseOdds.Slot(caseNumber, a)).Distinct().Order();
        Assert.Equal(slots, drawn);
    }

    /// <summary>
    /// The bounds are inclusive. In case 3, draw 990 still gives slot 4 and 991 gives slot 5, its
    /// highest, leaving nine draws in a thousand (991 to 999) for it. In case 6, slot 0 ends at 100
    /// and 101 goes straight to slot 2.
    /// </summary>
    [Theory]
    [InlineData(3, 990, 4)]
    [InlineData(3, 991, 5)]
    [InlineData(6, 100, 0)]
    [InlineData(6, 101, 2)]
    [InlineData(13, 300, 2)]
    [InlineData(13, 999, 5)]
    public void A_draw_falls_in_the_first_tier_whose_bound_holds_it(int caseNumber, int draw, int slot) =>
        Assert.Equal(slot, CaseOdds.Slot(caseNumber, draw));
}

/// <summary>
/// xUnit makes a new instance for each test but passes in the same ServerFixture, so what a test
/// leaves on the server outlives it. Each test builds and disposes its own game.
/// </summary>
public sealed class CaseTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public CaseTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// Starts a returning player who owns no items, with the cases tab already open so that the
    /// case buttons can be clicked. The caller disposes the harness.
    /// </summary>
    private GameHarness Player(int coins)
    {
        var game = Records.Returning(server.BaseAddress, Records.With(Array.Empty<Knifes>(), r => { r.money = coins; r.like = 0; }));
        game.Click("TabCases");
        return game;
    }

    /// <summary>Runs fixed steps, five to a frame, until the strip has stopped (at most a strip's full run).</summary>
    private static void RunStrip(GameHarness game)
    {
        // The bound of 240 frames, or 1200 fixed steps, makes a strip that never stops fail the
        // assertion instead of hanging. If dropPan is still showing from an earlier opening, no
        // frame runs, so sell or keep that drop first.
        for (var i = 0; i < 240 && !game.Shown("dropPan"); i++) game.Frames(1, 5 * Scene.FixedStep);
        Assert.True(game.Shown("dropPan"), "the strip stopped");
    }

    [Fact]
    public void A_preview_is_built_once_and_the_open_button_asks_only_when_the_coins_reach_the_price()
    {
        // 300 is exactly the price of case 3, so this press shows that equality is enough, and 299
        // below is the nearest refusal.
        using var game = Player(300);
        game.Click("Case3");
        var grid = game.Node("Preview3/Contents/Grid");
        var cells = grid.Children.Count;
        Assert.Equal(MainMenu.mainMenu.weaps[3].Count, cells);
        game.Click("cross");
        game.Click("Case3");
        Assert.Equal(cells, grid.Children.Count);

        game.Click("OpenCase3");
        Assert.True(game.Shown("podtvwin"));
        game.Click("No");
        Assert.False(game.Shown("podtvwin"));

        // The press is judged by the stored balance at that moment, so writing to the store is
        // enough to change the outcome.
        game.Store.WriteInt("Coins", 299);
        game.Audio.Clear();
        game.Click("OpenCase3");
        Assert.False(game.Shown("podtvwin"));
        Assert.Equal("You have not enough coins!", game.Text("MainMenu.notetxt"));
        Assert.True(game.Shown("Note"));
        Assert.Contains("ErrorSound", game.Played);
        Assert.Equal(299, game.Store.ReadInt("Coins"));

        // The open button is back at once: with the coins made up, the next press asks.
        Assert.True(game.Shown("OpenCase3"));
        game.Store.WriteInt("Coins", 300);
        game.Click("OpenCase3");
        Assert.True(game.Shown("podtvwin"));
    }

    [Fact]
    public void An_opening_charges_counts_runs_the_strip_and_credits_the_drop_once()
    {
        using var game = Player(1000);
        // Starting from 2 makes the expected 3 prove an increment; from 0, a plain write of 1
        // would look the same.
        game.Store.WriteInt("Dailyrew", 2);
        game.Click("Case3");
        game.Click("OpenCase3");
        game.Click("Yea");
        Assert.Equal(700, game.Store.ReadInt("Coins"));
        Assert.Equal(1, game.Store.ReadInt("CaseCount"));
        Assert.Equal(3, game.Store.ReadInt("Dailyrew"));
        // Case 3 draws from slots 3, 4 and 5, which is why three tags are allowed.
        Assert.Equal(50, CaseScript.cs.sp.Children.Count);
        Assert.All(CaseScript.cs.sp.Children, c => Assert.Contains(c.Tag, new[] { "purple", "pink", "red" }));
        // Each cell carries what it shows: the catalogue entry of its picture, with its slot's tier.
        Assert.All(CaseScript.cs.sp.Children, c =>
        {
            var value = c.Require<StripCell>();
            Assert.Equal(c.Children[0].Require<Image>().Picture!.Name, value.Entry!.SpriteName);
            Assert.Equal((c.Tag, c.Tag), (value.Entry.type, value.Tier!.Type));
            Assert.Equal(value.Entry.weapName, c.Children[1].Require<Label>().Text);
        });
        // Checked before the strip runs: the charge is already in the saved record while the drop
        // is still undecided.
        Assert.Contains("\"money\":700", game.Store.ReadText("SaveData"));

        RunStrip(game);
        var exp = game.Store.ReadInt("Exp");
        var tier = Rarity.Of(CaseScript.cs.hit2!.Value.Node.Tag)!;
        Assert.Equal(tier.DropExp, exp);
        // Frames keep running after the stop, so a credit repeated on later frames would raise Exp
        // here.
        game.Seconds(3);
        Assert.Equal(exp, game.Store.ReadInt("Exp"));
        // A pink or red drop has its own sound instead of the plain one.
        Assert.Contains(TierHue.IsRare(tier) ? "droprare" : "drop", game.Played);
        Assert.DoesNotContain(TierHue.IsRare(tier) ? "drop" : "droprare", game.Played);
        Assert.Contains("tick", game.Played);
    }

    [Fact]
    public void Selling_pays_half_the_price_and_keeping_puts_the_item_in_the_inventory()
    {
        using var game = Player(5000);
        game.Click("Case6");
        game.Click("OpenCase6");
        game.Click("Yea");
        RunStrip(game);
        var cs = CaseScript.cs;
        var won = cs.hit2!.Value.Node.Children[0].Require<Image>().Picture!.Name;
        var entry = Knifeshop.knifeshop.knifelist.Single(k => k.SpriteName == won);
        Assert.Equal(entry.knifePrice / 2, cs.sellcost);
        Assert.Equal(MainMenu.Num(entry.knifePrice / 2), game.Text("costtxt"));
        // Read after the opening was charged, so the difference below is the sale alone.
        var coins = game.Store.ReadInt("Coins");
        game.Click("sellbttn");
        Assert.Equal(coins + entry.knifePrice / 2, game.Store.ReadInt("Coins"));
        Assert.Equal(entry.weapName + " has sold for " + MainMenu.Num(entry.knifePrice / 2), game.Text("MainMenu.notetxt"));
        Assert.Empty(cs.sp.Children);
        Assert.False(game.Shown("dropPan"));
        // Back on the case's preview, its Open button ready for the same case again.
        Assert.True(game.Shown("Preview6"));
        Assert.False(game.Shown("caseslist"));
        Assert.True(game.Shown("cross"));

        game.Click("OpenCase6");
        game.Click("Yea");
        RunStrip(game);
        // The drop is the value its cell carried; the picture shown on the cell plays no part in keeping it.
        var drop = cs.drop!;
        Assert.Same(cs.hit2!.Value.Node.Require<StripCell>().Entry, drop.Entry);
        // Blanking the picture makes a save that read the sprite name from the cell fail. The drop
        // was copied to a local first because keeping it clears cs.drop.
        cs.hit2!.Value.Node.Children[0].Require<Image>().Picture = null;
        game.Click("savebttn");
        var record = SaveWeapon.saveWeapon.invitems.Last();
        Assert.Equal((drop.Entry.SpriteName, drop.Entry.weapName, drop.Entry.type, drop.Entry.knifePrice), (record.SpriteName, record.weapName, record.type, record.knifePrice));
        // The player began with no items and sold the first drop, so one kept item gives a count
        // of 1.
        Assert.Equal(1, game.Store.ReadInt("WeapCount"));
        Assert.False(record.stattrack);
        Assert.Null(cs.drop);
    }

    [Fact]
    public void A_strip_that_stops_in_a_gap_creeps_on_to_the_next_cell()
    {
        using var game = Player(1000);
        game.Click("Case3");
        game.Click("OpenCase3");
        game.Click("Yea");
        var cs = CaseScript.cs;
        // Put the pointer into the gap after the third cell, the strip all but stopped.
        var pitch = CasesBuilder.CellW + CasesBuilder.CellGap;
        var left = cs.sp.Parent!.WorldCorners()[0].X;
        // Solves for the X that brings the middle of the third gap to screen x 640. With a cell
        // width of 100 and a gap of 10, say, the offset into the strip is 220 + 100 + 5 = 325,
        // inside the gap from 320 to 330.
        cs.sp.Position = cs.sp.Position with { X = 640 - left - (2 * pitch + CasesBuilder.CellW + CasesBuilder.CellGap / 2) };
        // A negative speed moves the strip left, so the next cell to reach the pointer is the
        // fourth, index 3.
        cs.scrollSpeed = -0.001f;
        RunStrip(game);
        Assert.Equal(cs.sp.Children[3], cs.hit2!.Value.Node);
    }

    [Fact]
    public void With_sound_off_the_strip_is_silent_and_after_remind_me_later_no_rating_prompt_comes()
    {
        using var game = Player(10000);
        game.Store.WriteInt("Sound", 0);
        MainMenu.mainMenu.pozhe = true;
        // Must be replaced before the opening, since the cells are drawn when it is confirmed.
        game.Scene.Root.Require<GameContext>().Random = new AlwaysTop();
        game.Click("Case3");
        game.Click("OpenCase3");
        game.Click("Yea");
        RunStrip(game);
        Assert.DoesNotContain("tick", game.Played);
        Assert.DoesNotContain("drop", game.Played);
        Assert.DoesNotContain("droprare", game.Played);
        Assert.Equal("red", CaseScript.cs.hit2!.Value.Node.Tag);
        game.Click("sellbttn");
        Assert.False(game.Shown("fivestar"));

        // With the flag off, another top-tier drop does bring the prompt, so its absence above was
        // not for want of a good enough drop.
        MainMenu.mainMenu.pozhe = false;
        game.Click("OpenCase3");
        game.Click("Yea");
        RunStrip(game);
        game.Click("savebttn");
        Assert.True(game.Shown("fivestar"));
    }

    /// <summary>Draws the top of every range: every cell of the rarest tier the case has.</summary>
    private sealed class AlwaysTop : Random
    {
        /// <summary>
        /// The upper bound is exclusive, so a range of 0 to 1000 yields 999, which is slot 5 in
        /// case 3. Draws made through Random's other overloads are not affected.
        /// </summary>
        public override int Next(int minValue, int maxValue) => maxValue - 1;
    }

    [Fact]
    public void A_video_pays_for_a_free_opening_that_counts_the_case_but_not_the_daily_task()
    {
        using var game = Player(0);
        MainMenu.mainMenu.pozhe = true; // no rating prompt after a top-tier drop
        game.Store.WriteInt("precache", 1);
        game.Frames(2);
        Assert.True(game.Shown("rewardbut1"));
        game.Click("rewardbut1");
        Assert.Equal(3, game.Store.ReadInt("TempCase"));
        Assert.Equal(1, game.Video.ShowRequests);
        Assert.True(game.Shown("Preview3"));
        // Time passes during the video, so the LastRewardAd check below tells a stamp taken at its
        // end from one taken at the click, five minutes earlier.
        game.Clock.Offset += TimeSpan.FromMinutes(5);
        game.Video.WatchToEnd();
        game.Frames(1);
        Assert.Equal(1, game.Store.ReadInt("CaseCount"));
        // A paid opening raises both CaseCount and Dailyrew; this one raises the first alone.
        Assert.Equal(0, game.Store.ReadInt("Dailyrew"));
        Assert.Equal(0, game.Store.ReadInt("Coins"));
        Assert.Equal(50, CaseScript.cs.sp.Children.Count);
        Assert.Equal(Device.FormatTime(game.Platform.Device.Now), game.Store.ReadText("LastRewardAd"));
        Assert.False(game.Shown("rewardbut1"));
        RunStrip(game);

        // A video closed early cancels the opening it was for.
        game.Click("savebttn");
        game.Click("cross");
        game.Store.WriteInt("precache", 1);
        game.Frames(2);
        game.Click("rewardbut2");
        game.Video.CutShort();
        game.Frames(1);
        Assert.Empty(CaseScript.cs.sp.Children);
        // TempCase has moved on to case 4, which the second button stands for, but the count stays
        // at 1 because nothing was opened.
        Assert.Equal((4, 1), (game.Store.ReadInt("TempCase"), game.Store.ReadInt("CaseCount")));
        Assert.True(game.Shown("caseslist"));
    }
}
