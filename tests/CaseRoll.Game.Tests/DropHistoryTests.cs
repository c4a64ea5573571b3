/*
 * Checks the odds a case shows and the record of drops in drops.jsonl, from the strip's run to the
 * history panel. Expected odds are counted from CaseOdds.Slot over a thousand draws and set
 * against the texts on screen. Tests about the record give the game a temporary data folder, let
 * it append a JSON line per decided drop or write the lines themselves, and then read the file or
 * open the panel. The server is shared by the whole class, so players that go through Launch get a
 * fresh device name.
 */
using System.Text.RegularExpressions;
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>What each case tells the player it gives, and the record of what it gave them.</summary>
public sealed class DropHistoryTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public DropHistoryTests(ServerFixture server) => this.server = server;

    /// <summary>The share of each tier slot, per thousand, counted over every draw the strip can make.</summary>
    private static int[] Drawn(int caseNumber)
    {
        // Draws 0 to 999 each add one to a slot from 0 to 5, so the counts sum to 1000 and a count
        // is a share in tenths of a percent: 201 means 20.1%. A slot outside that range would
        // throw.
        var counts = new int[6];
        for (var a = 0; a < 1000; a++) counts[CaseOdds.Slot(caseNumber, a)]++;
        return counts;
    }

    /// <summary>
    /// Steps the scene one fixed step at a time until the drop panel appears. The cap of 1200
    /// steps, 24 seconds of game time, turns a strip that never stops into a failed assertion
    /// instead of a hang.
    /// </summary>
    private static void RunStrip(GameHarness game)
    {
        for (var i = 0; i < 1200 && !game.Shown("dropPan"); i++) game.Frames(1, Scene.FixedStep);
        Assert.True(game.Shown("dropPan"), "the strip stopped");
    }

    /// <summary>
    /// Signs in a device whose record the caller has already uploaded; a second call with the same
    /// device and folder acts as the player's next launch. The daily panel is closed if it came up,
    /// so that it does not stand in the way of later clicks.
    /// </summary>
    private GameHarness Launch(string device, string folder, IRewardedVideo? video = null)
    {
        var game = new GameHarness(server.BaseAddress, device, dataFolder: folder, video: video).SignedIn();
        if (game.Shown("dailypan")) game.Click("CloseDaily");
        return game;
    }

    private static string Device() => "drops-" + Guid.NewGuid().ToString("N")[..10];

    [Fact]
    public void Every_case_shows_its_strip_odds_and_each_cell_its_share_of_its_tier()
    {
        using var game = Records.Returning(server.BaseAddress, Records.With(Array.Empty<Knifes>()));
        game.Click("TabCases");
        game.Click("Case3");
        Assert.Equal("Epic 20.1% · Legendary 79.0% · Arcane 0.9%", game.Text("caseodds"));
        game.Click("cross");

        foreach (var info in GameContent.For(game.Platform.AssetRoot).Cases)
        {
            var n = info.number;
            game.Do(() => casechoose.Casechoose.opencase(n));
            var counts = Drawn(n);
            // Tiers that no draw reaches are left out and the rest follow slot order. Whole-number
            // division keeps the text exact: 201 gives 201 / 10 = 20 and 201 % 10 = 1, so "20.1%".
            var expected = string.Join(" · ", Enumerable.Range(0, 6).Where(s => counts[s] > 0)
                .Select(s => $"{Rarity.All[s].Label} {counts[s] / 10}.{counts[s] % 10}%"));
            Assert.Equal((n, expected), (n, game.Text("caseodds")));

            // Every item the preview shows is on the strip's table, so the cells' chances make up the whole case.
            var table = CaseScript.cs.ws[n];
            var cells = game.Node($"Preview{n}/Contents/Grid").Children;
            var sum = 0m;
            foreach (var cell in cells)
            {
                var picture = cell.Children[0].Require<Image>().Picture!.Name;
                // Single demands that the picture belongs to exactly one tier of this case; a
                // preview item missing from the table, or listed in two tiers, throws here.
                var slot = Enumerable.Range(0, 6).Single(s => table.ForSlot(s).Any(p => p.Name == picture));
                // A tier's percentage is split evenly over its items, so a tier of 20.1% with
                // three items would give 6.7% each. Decimal keeps the tenths exact where double
                // would not.
                var chance = counts[slot] / 10m / table.ForSlot(slot).Length;
                // Halves round up, so 6.25 must show as 6.3%; the default banker's rounding would
                // give 6.2.
                Assert.Equal((picture, Math.Round(chance, 1, MidpointRounding.AwayFromZero).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%"),
                    (picture, Automation.TextOf(cell.Children[2])));
                sum += chance;
            }
            // The sum is taken over the unrounded chances, because the one-decimal texts need not
            // add up to 100. Rounding to six places only removes what divisions such as a third
            // leave over.
            Assert.Equal(100m, Math.Round(sum, 6));
        }
        // Covers the form with a single tier: all thousand draws fall in one slot, so the text has
        // one entry and no separator.
        game.Do(() => casechoose.Casechoose.opencase(14));
        Assert.Equal("Epic 100.0%", game.Text("caseodds"));
    }

    [Fact]
    public void A_free_case_s_strip_starts_when_the_player_closes_the_finished_video()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-game-").FullName;
        try
        {
            var device = Device();
            Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>(), r => r.money = 0));
            // The times fit the waits below: one second is enough for the half-second load, and
            // three seconds outlast the two-second clip.
            var video = new InGameVideo { LoadDelay = 0.5, ClipSeconds = 2 };
            using var game = Launch(device, folder, video);
            MainMenu.mainMenu.pozhe = true;
            game.Click("TabCases");
            game.Do(() => video.Load());
            game.Seconds(1);
            game.Click("rewardbut1");
            Assert.True(game.Shown("Rewarded Video"));
            Assert.Equal("Epic 20.1% · Legendary 79.0% · Arcane 0.9%", game.Text("caseodds"));

            game.Seconds(3); // the clip has ended; the player has not closed it yet
            // The end of the clip alone must not fill or start the strip; otherwise it would run
            // unseen behind the video still on screen.
            Assert.Empty(CaseScript.cs.sp.Children);
            Assert.False(CaseScript.cs.opencase);

            game.Click("Video Close");
            Assert.Null(game.Scene.Find("Rewarded Video"));
            Assert.Equal(50, CaseScript.cs.sp.Children.Count);
            Assert.True(CaseScript.cs.opencase);
            Assert.Equal(-25, CaseScript.cs.scrollSpeed, 0.5f); // the strip is at the start of its run, in view
            Assert.True(game.Shown("Strip"));
            Assert.Equal(1, game.Store.ReadInt("CaseCount"));
        }
        finally
        {
            // A file still held by the system must not fail a test whose checks have passed, so an
            // IOException from the clean-up is dropped. Other exceptions still come through.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Sold_and_kept_paid_and_free_drops_are_lines_of_the_history_that_outlive_the_launch()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-game-").FullName;
        var file = Path.Combine(folder, "drops.jsonl");
        try
        {
            var device = Device();
            // 5000 coins cover the opening priced at 50 below.
            Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>(), r => { r.money = 5000; r.like = 0; }));
            var expected = new List<string>();
            using (var game = Launch(device, folder))
            {
                MainMenu.mainMenu.pozhe = true;
                game.Click("TabCases");

                // Builds the expected line by hand, not with DropHistory.Line, so the file's
                // format is checked independently. It has to be called as soon as the strip stops,
                // since it reads the clock and the cell under the pointer at that moment. The
                // item's name comes from the last shop entry with the cell's picture, the tier
                // from the cell's tag.
                string Line(bool kept, int paid)
                {
                    var cell = CaseScript.cs.hit2!.Value.Node;
                    var picture = cell.Children[0].Require<Image>().Picture!.Name;
                    var item = Knifeshop.knifeshop.knifelist.Last(k => k.SpriteName == picture).weapName;
                    var time = game.Platform.WallClock.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");
                    return $"{{\"time\":\"{time}\",\"case\":{CaseScript.cs.currentCase},\"item\":\"{item}\",\"picture\":\"{picture}\",\"tier\":\"{cell.Tag}\",\"kept\":{(kept ? "true" : "false")},\"paid\":{paid}}}";
                }

                // A paid opening, sold.
                game.Click("Case6");
                game.Click("OpenCase6");
                game.Click("Yea");
                RunStrip(game);
                expected.Add(Line(kept: false, paid: 50));
                game.Seconds(1); // the player looks before deciding: the line keeps the stop's time
                // Nothing is written when the strip stops; the line comes with the decision, since
                // it has to say whether the drop was kept.
                Assert.False(File.Exists(file));
                game.Click("sellbttn");
                Assert.Equal(expected, File.ReadAllLines(file));

                // A free opening, kept.
                game.Click("cross");
                game.Store.WriteInt("precache", 1);
                game.Frames(2);
                game.Click("rewardbut1");
                game.Video.WatchToEnd();
                game.Frames(1);
                RunStrip(game);
                expected.Add(Line(kept: true, paid: 0));
                game.Click("savebttn");
                Assert.Equal(expected, File.ReadAllLines(file));
                // The expected line is built from the game's own clock, so this pins its shape
                // separately: milliseconds, a closing Z and the case number as a bare number.
                Assert.Matches(new Regex(@"^\{""time"":""\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z"",""case"":3,"), expected[1]);

                // An opening the player quits during: no line.
                game.Click("cross");
                game.Click("Case6");
                game.Click("OpenCase6");
                game.Click("Yea");
                // Two seconds leave the strip still running when the block ends and disposes the
                // game.
                game.Seconds(2);
            }
            Assert.Equal(expected, File.ReadAllLines(file));

            // The next launch wipes the store, not the history; the panel shows the newest drop first.
            using (var game = Launch(device, folder))
            {
                Assert.Equal(expected, File.ReadAllLines(file));
                game.Click("TabProfile");
                game.Click("historybutton");
                Assert.True(game.Shown("history"));
                Assert.Equal(2, game.Node("historyList").Children.Count);
                // Confirms that the file's second line is the case 3 drop, so finding that case's
                // name in row 0 proves the newest-first order.
                Assert.Contains("\"case\":3,", expected[1]);
                Assert.Equal("Saltmarsh Case", game.Text("historyRow0/Case"));
                Assert.False(game.Shown("historyEmpty"));
                Assert.Equal("2", game.Text("historyTotal"));
                game.Click("historyclose");
                Assert.False(game.Shown("history"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_panel_lists_the_last_hundred_drops_and_charts_them_against_the_odds_of_their_cases()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-game-").FullName;
        try
        {
            // 105 drops: 75 from case 3 (all Legendary), 30 from case 14 (all Epic), and a line a crash cut short.
            var lines = Enumerable.Range(0, 105).Select(i => DropHistory.Line(new DropRecord(
                $"2026-12-20T10:{i / 60:00}:{i % 60:00}.000Z", i < 75 ? 3 : 14, "Item " + i, "none", i < 75 ? "pink" : "purple", i % 2 == 0)));
            // The times rise with the index, item 104 being at 10:01:44, so file order and time
            // order agree. The broken tail has neither a closing brace nor a line end and must not
            // count: the total below stays 105.
            File.WriteAllText(Path.Combine(folder, "drops.jsonl"), string.Join("\n", lines) + "\n{\"time\":\"2026-12-2");
            var device = Device();
            Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>()));
            using var game = Launch(device, folder);
            game.Click("TabProfile");
            game.Click("historybutton");

            var rows = game.Node("historyList").Children;
            Assert.Equal(100, rows.Count);
            // Of items 0 to 104 the newest hundred are listed, from 104 down to 5. Items 0 to 4
            // drop out of the list but still count in the total and the chart.
            Assert.Equal(("Item 104", "Item 5"), (game.Text("historyRow0/Item"), Automation.TextOf(rows[99].Child("Item")!)));
            Assert.Equal("Epic", game.Text("historyRow0/TierName"));
            Assert.Equal("105", game.Text("historyTotal"));

            // The chart counts every drop; the odds are those of the cases opened, weighted by how often.
            var odds = new double[6];
            // Each drop adds its case's chance divided by 105. For slot 3 that is (75 × 0.201 + 30
            // × 1) / 105 = 45.075 / 105, or 42.9%.
            foreach (var c in Enumerable.Repeat(3, 75).Concat(Enumerable.Repeat(14, 30)))
                for (var s = 0; s < 6; s++) odds[s] += Drawn(c)[s] / 1000.0 / 105;
            // The player's own shares: 30 of 105 in slot 3, shown as 28.6%, and 75 of 105 in slot
            // 4, shown as 71.4%.
            var mine = new[] { 0, 0, 0, 30 / 105.0, 75 / 105.0, 0 };
            for (var s = 0; s < 6; s++)
            {
                Assert.Equal((s, (odds[s] * 100).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%"), (s, game.Text("historyOddsText" + s)));
                Assert.Equal((s, (mine[s] * 100).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%"), (s, game.Text("historyMineText" + s)));
                // A tier the player has not dropped keeps its 0.0% text but shows no bar.
                Assert.Equal(mine[s] > 0, game.Shown("historyMine" + s));
            }
            // Cases 3 and 14 together: 30/105 of Epic certain, plus case 3's 20.1 % of the rest.
            Assert.Equal("42.9%", game.Text("historyOddsText3"));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_is_skipped_and_the_next_drop_still_gets_a_whole_line()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-drops-").FullName;
        try
        {
            var history = new DropHistory(folder);
            // The quotes in the item's name make the round trip prove that Append escapes and
            // ReadAll restores them.
            var first = new DropRecord("2026-12-20T10:00:00.000Z", 6, "Item \"A\"", "pic_a", "blue", false);
            history.Append(first);
            // The fragment has no line end, so the next Append must begin a new line first. Joined
            // to the fragment, the next drop would be unreadable as well.
            File.AppendAllText(history.Path, "{\"time\":\"2026-12-20T10:01");
            var next = new DropRecord("2026-12-20T10:02:00.125Z", 14, "Item B", "pic_b", "purple", true);
            history.Append(next);
            Assert.Equal(new[] { first, next }, history.ReadAll());
            // Latest must count whole records only, so asking for one gives the newest drop even
            // with a broken line in the file.
            Assert.Equal(new[] { next }, history.Latest(1));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The languages come from Language.All, so a newly added one is checked without a change here,
    /// and a failure names both the language and the missing key.
    /// </summary>
    [Fact]
    public void Every_language_has_the_history_and_contract_texts()
    {
        var texts = GameContent.For(Platform.FindAssets()).Texts;
        foreach (var language in Language.All.Select(l => l.Stored))
        {
            var file = texts.Of(language)!;
            foreach (var key in new[] { "historyOpen", "historyTitle", "historyEmpty", "historyDrops", "historyMine", "historyOdds", "contractOnly" })
                Assert.True(file.extra.ContainsKey(key), $"{language} has no {key}");
            // A translation without the {0} placeholder would have no place for the value that is
            // filled into the text.
            Assert.Contains("{0}", file.extra["contractOnly"]);
        }
    }
}
