using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The sheets the first screen does not show are built on the frames after it, as if built with the scene.</summary>
public sealed class LaterPanelsTests : IClassFixture<ServerFixture>
{
    private static readonly string[] Sheets = { "history", "stats", "achievements", "leaderboard" };
    private readonly ServerFixture server;

    public LaterPanelsTests(ServerFixture server) => this.server = server;

    [Fact]
    public void The_sheets_come_after_the_first_frame_where_they_lay_and_in_the_players_language()
    {
        using var game = new GameHarness(server.BaseAddress, systemLanguage: "German");
        // Looked at without a lookup that would build them.
        var canvas = game.Scene.Root.Child("Canvas")!;
        game.Frames(1);
        Assert.All(Sheets, s => Assert.Null(canvas.Child(s)));

        game.Frames(Sheets.Length);
        var order = canvas.Children.Select(c => c.Name).ToList();
        var at = Sheets.Select(s => order.IndexOf(s)).ToArray();
        Assert.Equal(Enumerable.Range(at[0], Sheets.Length), at);
        // Under the drop's layers and the error panel, as they lay when the scene built them at once.
        Assert.True(at[^1] < order.IndexOf("dropcase") && order.IndexOf("dropcase") < order.IndexOf("errorpan"), string.Join(", ", order));
        Assert.Equal("Statistik", game.Text("statsTitle"));
        Assert.False(game.Shown("stats"));
    }
}
