namespace CaseRoll.Game.Tests;

public sealed class RankTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public RankTests(ServerFixture server) => this.server = server;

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
        if (!stepped) return;
        Assert.Equal("Congratulations! Your rank has gone up! " + name + "!", game.Text("MainMenu.notetxt2"));
        var achievement = game.Platform.Services.Known[newRank - 2].Id;
        Assert.True(game.Platform.Services.IsUnlocked(achievement));
        Assert.Contains("Получено достижение: " + achievement, game.Log.Lines);
        Assert.Equal(newRank.ToString(), RankManager.rankManager.rankim.Picture?.Name);
    }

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
    public void The_achievements_screen_lists_the_seventeen_rank_achievements_with_their_state()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Shiny");
        game.Store.WriteInt("Rank", 1);
        game.Store.WriteInt("Exp", 1000);
        game.Do(() => RankManager.rankManager.Levels());
        game.Frames(2);
        game.Click("achivbutton");
        var screen = game.Scene.Find(Engine.GameServicesClient.AchievementsScreen)!;
        var rows = screen.SelfAndDescendants().Where(n => n.Name == "Row").ToList();
        Assert.Equal(17, rows.Count);
        Assert.Equal("Unlocked", Engine.Automation.TextOf(rows[0].Child("State")!));
        Assert.Equal("Locked", Engine.Automation.TextOf(rows[1].Child("State")!));
        Assert.Equal("Bronze 2", Engine.Automation.TextOf(rows[0].Child("Name")!));
        game.Click(screen.Find("Close")!);
        Assert.Null(game.Scene.Find(Engine.GameServicesClient.AchievementsScreen));
    }

    [Fact]
    public void Without_a_connection_the_achievements_and_leaderboard_buttons_say_so_with_the_error_cue()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Offline");
        game.Online = false;
        game.Audio.Clear();
        game.Click("leaderbutton");
        Assert.Equal("No connection to Internet", game.Text("MainMenu.notetxt"));
        Assert.Contains("ErrorSound", game.Played);
        Assert.True(game.Shown("leaderboard"));
        game.Click("leaderboardclose");
        game.Click("achivbutton");
        Assert.Equal("No connection to Google Play Services", game.Text("MainMenu.notetxt"));
    }
}
