/*
 * Checks how experience turns into ranks and how ranks are shown: the step Levels makes, the
 * progress bar, the achievements screen and the two buttons when offline. Ranks run from 1 to 18,
 * and the cost of a step is taken off the experience, with the rest carried over. Simple cases
 * write Rank and Exp straight into the store; the screen tests upload a record first and lay an
 * achievements.json in a temporary data folder, because a tile's state comes from both the rank
 * held and the days kept there.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

public sealed class RankTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public RankTests(ServerFixture server) => this.server = server;

    /// <summary>
    /// From rank 1 with 3,500, the step costs 1,000 and leaves 2,500 at rank 2. That would cover
    /// the next step of 2,000 as well, but it takes another call, as the following row shows: 2,500
    /// becomes 500 at rank 3. Rank 18 has no further step and keeps its experience, and rank 0 is
    /// raised to 1 without a notice.
    /// </summary>
    [Theory]
    [InlineData(1, 999, 1, 999, "Bronze 1", false)]
    [InlineData(1, 1000, 2, 0, "Bronze 2", true)]
    [InlineData(1, 3500, 2, 2500, "Bronze 2", true)]
    [InlineData(2, 2500, 3, 500, "Bronze 3", true)]
    [InlineData(17, 99999, 17, 99999, "Platinum 2", false)]
    [InlineData(17, 100000, 18, 0, "Diamond", true)]
    [InlineData(18, 500000, 18, 500000, "Diamond", false)]
    [InlineData(0, 0, 1, 0, "Bronze 1", false)]
    public void One_rank_step_per_call_when_the_experience_covers_it(int rank, int exp, int newRank, int newExp, string name, bool stepped)
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Climber");
        game.Store.WriteInt("Rank", rank);
        game.Store.WriteInt("Exp", exp);
        game.Do(() => RankManager.rankManager.Levels());
        game.Frames(2);
        Assert.Equal((newRank, newExp, name), (game.Store.ReadInt("Rank"), game.Store.ReadInt("Exp"), game.Text("RankManager.rank")));
        Assert.Equal(stepped, game.Shown("Notelvl"));
        // Rows without a step have no notice or new achievement to check, and for rank 1 the index
        // below would be -1.
        if (!stepped) return;
        Assert.Equal("Congratulations! Your rank has gone up! " + name + "!", game.Text("MainMenu.notetxt2"));
        // Rank 1 has no achievement, so the list starts with rank 2: rank 2 is at index 0 and rank
        // 18 at 16.
        var achievement = game.Platform.Services.Known[newRank - 2].Id;
        Assert.True(game.Platform.Services.IsUnlocked(achievement));
        Assert.Contains("Получено достижение: " + achievement, game.Log.Lines);
        Assert.Equal(newRank.ToString(), RankManager.rankManager.rankim.Picture?.Name);
    }

    /// <summary>
    /// The fill is experience over the cost of the next step: 2,000 of 4,000 at rank 4, 1 of 3,000
    /// at rank 3. The text is rounded, so 99,999 of 100,000 already reads 100% while the bar is
    /// just short of full. Rank 18 is full and rank 0 empty whatever the experience.
    /// </summary>
    [Theory]
    [InlineData(4, 2000, "50%", 0.5f)]
    [InlineData(17, 99999, "100%", 0.99999f)]
    [InlineData(1, 375, "37.5%", 0.375f)]
    [InlineData(18, 36000, "100%", 1f)]
    [InlineData(3, 1, "0.03%", 0.000333f)]
    [InlineData(0, 5000, "0%", 0f)]
    public void The_progress_bar_and_its_percentage_follow_the_experience(int rank, int exp, string text, float fill)
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Bar");
        game.Store.WriteInt("Rank", rank);
        game.Store.WriteInt("Exp", exp);
        game.Frames(1);
        Assert.Equal(text, game.Text("RankManager.process"));
        Assert.Equal(fill, RankManager.rankManager.progressim.FillAmount, 5);
    }

    [Fact]
    public void The_achievements_screen_shows_every_rank_the_way_to_the_next_and_the_day_each_was_reached()
    {
        // Gold 1 with 340 of the 9,000 the step to Gold 2 costs. This computer kept the day of Bronze 2; an earlier
        // version kept Bronze 3 without one; the other ranks held were reached elsewhere.
        var folder = Directory.CreateTempSubdirectory("caseroll-ranks-").FullName;
        // A null day means the achievement is held but its date isn't known, so the tile for rank
        // 3 must say "Held" and not "Reached".
        File.WriteAllText(Path.Combine(folder, "achievements.json"), "{\"caseroll.rank.r002\":\"2026-11-02T18:20:00.000Z\",\"caseroll.rank.r003\":null}");
        var device = "ranks-" + Guid.NewGuid().ToString("N")[..10];
        Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>(), d => (d.rank, d.exp) = (9, 340)));
        using var game = new GameHarness(server.BaseAddress, device, dataFolder: folder).SignedIn();
        try
        {
            if (game.Shown("dailypan")) game.Click("CloseDaily");
            game.Click("achivbutton");
            Assert.True(game.Shown("achievements"));
            Assert.Equal("Gold 2 · 340 / 9000", game.Text("achievementsNext"));
            Assert.Equal(340f / 9000, game.Node("achievementsBar").Require<Image>().FillAmount, 4);

            string Tile(int rank, string part) => game.Text($"achievementRank{rank}/{part}");
            // Entry 0 of Names belongs to no rank and is skipped, which leaves 18 names for the 18
            // tiles.
            Assert.Equal(RankManager.Names.Skip(1), Enumerable.Range(1, 18).Select(k => Tile(k, "Name")));
            // A tile shows what the step into its rank costs, not a running total.
            Assert.Equal(new[] { "0 XP", "1000 XP", "2000 XP" }, Enumerable.Range(1, 3).Select(k => Tile(k, "Exp")));
            Assert.Equal(("9000 XP", "100000 XP"), (Tile(10, "Exp"), Tile(18, "Exp")));
            // The file keeps UTC and the tile shows the local day, which can differ by one, so the
            // expected text is converted the same way.
            var day = new DateTime(2026, 11, 2, 18, 20, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd");
            Assert.Equal(new[] { "Held", "Reached " + day, "Held", "Held", "Held", "Held", "Held", "Held", "Held" }, Enumerable.Range(1, 9).Select(k => Tile(k, "State")));
            Assert.Equal("340 / 9000", Tile(10, "State"));
            // The small bar is on the tile of the next rank, 10, and not on that of the rank held,
            // 9.
            Assert.True(game.Shown("achievementRank10/Track") && !game.Shown("achievementRank9/Track"));
            Assert.All(Enumerable.Range(11, 8), k => Assert.Equal("Locked", Tile(k, "State")));
            Assert.True(game.Node("achievementRank9").Require<Outline>().Enabled);
            game.Click("achievementsclose");
            Assert.False(game.Shown("achievements"));

            // The step to Gold 2 is kept with its day, and the screen moves on to Gold 3; in German its words are German.
            game.Store.WriteInt("Exp", 9340);
            game.Do(() => RankManager.rankManager.Levels());
            game.Frames(2);
            Assert.Contains("\"caseroll.rank.r010\": \"2026-12-22T", File.ReadAllText(Path.Combine(folder, "achievements.json")));
            game.Do(() => LokalizationManager.lokalizationManager.German());
            game.Click("TabProfile");
            game.Click("achivbutton");
            Assert.Equal("Gold 3 · 340 / 10000", game.Text("achievementsNext"));
            var german = GameContent.For(game.Platform.AssetRoot).Texts;
            // The day comes from the game's clock, not the computer's, so the expected text is
            // filled in from the same clock.
            Assert.Equal(german.Extra("German", "achievementReached").Replace("{0}", game.Clock.Now.ToString("yyyy-MM-dd")), Tile(10, "State"));
            Assert.Equal(german.Extra("German", "achievementLocked"), Tile(12, "State"));
        }
        finally
        {
            // The game is disposed only after this block and may still hold files open; a failed
            // delete must not hide the result of the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void At_the_top_rank_every_tile_is_held_and_an_older_file_of_names_alone_still_counts()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-ranks-").FullName;
        // The older form is a plain array of identifiers with no days, so the achievements count
        // as unlocked while UnlockedAt gives null.
        File.WriteAllText(Path.Combine(folder, "achievements.json"), "[\"caseroll.rank.r002\",\"caseroll.rank.r018\"]");
        var device = "ranks-" + Guid.NewGuid().ToString("N")[..10];
        Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>(), d => (d.rank, d.exp) = (18, 500)));
        using var game = new GameHarness(server.BaseAddress, device, dataFolder: folder).SignedIn();
        try
        {
            Assert.True(game.Platform.Services.IsUnlocked("caseroll.rank.r018"));
            Assert.Null(game.Platform.Services.UnlockedAt("caseroll.rank.r018"));
            if (game.Shown("dailypan")) game.Click("CloseDaily");
            game.Click("achivbutton");
            Assert.Equal("Diamond · every rank reached", game.Text("achievementsNext"));
            // The file names just two ranks; the others are held because the record's rank of 18
            // implies them.
            Assert.All(Enumerable.Range(1, 18), k => Assert.Equal("Held", game.Text($"achievementRank{k}/State")));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_connection_the_achievements_and_leaderboard_buttons_say_so_with_the_error_cue()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Offline");
        // Cut only after sign-in and naming, which need the server.
        game.Online = false;
        // Cleared so that the error cue found below must come from this click.
        game.Audio.Clear();
        game.Click("leaderbutton");
        Assert.Equal("No connection to Internet", game.Text("MainMenu.notetxt"));
        Assert.Contains("ErrorSound", game.Played);
        // The leaderboard opens even without a connection, so it is closed again before the next
        // button is pressed.
        Assert.True(game.Shown("leaderboard"));
        game.Click("leaderboardclose");
        game.Click("achivbutton");
        Assert.Equal("No connection to Google Play Services", game.Text("MainMenu.notetxt"));
    }
}
