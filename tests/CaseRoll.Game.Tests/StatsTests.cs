using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The statistics panel, worked out from the drop history in the data folder and the account's record.</summary>
public sealed class StatsTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public StatsTests(ServerFixture server) => this.server = server;

    private GameHarness Launch(string? drops, int casesOpened)
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-stats-").FullName;
        if (drops != null) File.Copy(drops, Path.Combine(folder, DropHistory.FileName));
        var device = "stats-" + Guid.NewGuid().ToString("N")[..10];
        Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>(), d => d.cases = casesOpened));
        var game = new GameHarness(server.BaseAddress, device, dataFolder: folder).SignedIn();
        if (game.Shown("dailypan")) game.Click("CloseDaily");
        game.Click("statsbutton");
        Assert.True(game.Shown("stats"));
        return game;
    }

    [Fact]
    public void The_figures_are_those_of_the_history_with_its_cut_line_left_out()
    {
        // Eleven whole lines (one from before openings noted their cost, one with a field from a later game) and a line
        // a crash cut short: case 6 six times, 13 three times, 3 and 14 once.
        using var game = Launch(Path.Combine(AppContext.BaseDirectory, "Fixtures", "drops.jsonl"), casesOpened: 57);
        try
        {
            Assert.Equal("11", game.Text("statsOpenings"));
            Assert.Equal("Rustgate Case (6)", game.Text("statsFavourite"));
            // 6 × 50 less the free one, 3 × 400, 300, and case 14's price for the line that does not say.
            Assert.Equal("1815", game.Text("statsSpent"));
            // Half the catalogue price of each drop sold at once: 3 × 80, 1440, 3, 540, 482, 960.
            Assert.Equal("3665", game.Text("statsGot"));
            Assert.Equal("+1850", game.Text("statsBalance"));
            // Blue, Epic | Common, Epic | Rare, Epic, (the cut line), Common, Rare: four between the Legendaries and the Arcane.
            Assert.Equal("4", game.Text("statsDry"));
            Assert.Equal("Your account has opened 57 cases in all.", game.Text("statsAccount"));

            Assert.Equal(("Wren Dirk | Auric Geode", "Arcane", "3100"), (game.Text("statsBestName"), game.Text("statsBestTier"), game.Text("statsBestPrice")));
            var stopped = new DateTime(2026, 12, 21, 10, 25, 0, DateTimeKind.Utc).ToLocalTime();
            Assert.Equal(stopped.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), game.Text("statsBestDate"));
            Assert.Equal("knife_wren_auric_geode", game.Node("statsBestPicture").Require<Image>().Picture?.Name);

            var rows = game.Node("statsCases").Children.Select(r => (Automation.TextOf(r.Child("Name")!), Automation.TextOf(r.Child("Times")!)));
            Assert.Equal(new[] { ("Rustgate Case", "6"), ("Lanternfall Case", "3"), ("Saltmarsh Case", "1"), ("Violet Ledger Case", "1") }, rows);

            // Drops per tier against the odds: 6 of case 6, 3 of case 13, one each of cases 3 and 14, out of 11.
            var mine = new[] { "2  18.2%", "0  0.0%", "3  27.3%", "3  27.3%", "2  18.2%", "1  9.1%" };
            var odds = new[] { "0.6  5.5%", "0.0  0.0%", "2.1  19.1%", "6.3  57.2%", "1.9  17.5%", "0.1  0.6%" };
            for (var s = 0; s < 6; s++)
                Assert.Equal((s, mine[s], odds[s]), (s, game.Text("statsTierMine" + s), game.Text("statsTierOdds" + s)));
            Assert.False(game.Shown("statsEmpty"));

            // The same figures in another language, the tiers by their names there.
            game.Click("statsclose");
            game.Do(() => LokalizationManager.lokalizationManager.Russian());
            game.Click("statsbutton");
            Assert.Equal("3665", game.Text("statsGot"));
            Assert.Equal(GameContent.For(game.Platform.AssetRoot).Texts.Tier("Russian", "red"), game.Text("statsBestTier"));
            Assert.Equal(GameContent.For(game.Platform.AssetRoot).Texts.Extra("Russian", "statsAccount").Replace("{0}", "57"), game.Text("statsAccount"));
        }
        finally
        {
            try { Directory.Delete(game.DataFolder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void With_no_history_the_panel_says_so()
    {
        using var game = Launch(drops: null, casesOpened: 0);
        try
        {
            Assert.True(game.Shown("statsEmpty"));
            Assert.False(game.Shown("statsBest") || game.Shown("statsAccount"));
            Assert.Empty(game.Node("statsCases").Children);
            Assert.Equal("0  0.0%", game.Text("statsTierMine3"));
        }
        finally
        {
            try { Directory.Delete(game.DataFolder, true); } catch (IOException) { }
        }
    }
}
