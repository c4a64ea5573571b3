/*
 * Tests the leaderboard panel from the request it sends to the rows it draws. Two tests put a
 * proxy before the real server and answer the leaderboard path themselves, which lets them count
 * requests and fake a failure or a missing board; the third uses the built-in server with an
 * uploaded record. The panel loads in the background, so tests wait with game.Until before reading
 * rows. The long test is one sequence in which each request count builds on the steps before it.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace CaseRoll.Game.Tests;

/// <summary>The leaderboard panel as the player meets it: a server's three boards, the player's own row, and a server gone away.</summary>
public sealed class LeaderboardTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public LeaderboardTests(ServerFixture server) => this.server = server;

    /// <summary>A board of a hundred rivals (the second and third tied) and the player 250th of 5000.</summary>
    private static string HundredAndMe(string by, int? mine = null)
    {
        var top = new JsonArray();
        for (var i = 1; i <= 100; i++)
        {
            // The third rival takes place 2 and so the same score as the second, 100000 - 2 * 10 =
            // 99980, while the fourth goes on at place 4. Place 3 does not occur.
            var row = new JsonObject { ["place"] = i == 3 ? 2 : i, ["name"] = $"Rival {i}", ["score"] = 100_000 - (i == 3 ? 2 : i) * 10 };
            if (i == mine) row["you"] = true;
            top.Add(row);
        }
        // With mine set, the player's own entry repeats the place and score of the marked row: for
        // 4, place 4 and 99960. Otherwise it lies outside the hundred.
        var you = mine is { } m ? new JsonObject { ["place"] = m, ["score"] = 100_000 - m * 10 } : new JsonObject { ["place"] = 250, ["score"] = 12 };
        return new JsonObject { ["by"] = by, ["players"] = 5000, ["top"] = top, ["you"] = you }.ToJsonString();
    }

    /// <summary>
    /// The index counts from zero, so Row(99, ...) is the hundredth row.
    /// </summary>
    private static string Row(int index, string part) => $"leaderboardRow{index}/{part}";

    [Fact]
    public async Task The_panel_shows_a_stand_in_server_s_boards_with_the_player_s_row_under_the_top_100()
    {
        await using var standIn = await TestProxy.Start(server.BaseAddress);
        // Filled by the proxy's request handler and read by the test, which may run at the same
        // time, hence the lock here and in Asked.
        var asked = new List<(string By, string Id)>();
        var down = false;
        standIn.Answer = async context =>
        {
            // Returning false means the handler has not answered; true means it has written the
            // reply itself.
            if (context.Request.Path != ServerLink.Leaderboard) return false;
            var form = await context.Request.ReadFormAsync();
            // Noted before the check for down, so a request that fails with 503 still counts.
            lock (asked) asked.Add((form["By"].ToString(), form["Id"].ToString()));
            if (down)
            {
                await TestProxy.Reply(context, 503, "store unreachable");
                return true;
            }
            context.Response.ContentType = "application/json";
            // Only the cases board marks the player in its top list, at place 4. Other boards put
            // the player at 250, which gives both layouts in one run.
            await context.Response.WriteAsync(HundredAndMe(form["By"].ToString(), mine: form["By"] == "cases" ? 4 : null));
            return true;
        };
        // A new device name for each run keeps the player apart from those of other tests on the
        // shared server.
        using var game = new GameHarness(standIn.BaseAddress, "board-" + Guid.NewGuid().ToString("N")[..8]).NamedAs("Tess");
        int Asked() { lock (asked) return asked.Count; }

        game.Click("leaderbutton");
        Assert.True(game.Shown("leaderboard"));
        // Waiting for the last row rather than the first makes sure that all hundred can be read.
        game.Until(() => game.Shown(Row(99, "Name")), "the board");
        Assert.Equal(("rank", game.Store.ReadText("googleid")), asked.Single());
        Assert.Contains(standIn.Seen, s => s.Path == ServerLink.Leaderboard && s.Authorization?.StartsWith("Bearer ") == true);

        Assert.Equal("Server: 127.0.0.1", game.Text("leaderboardServer"));
        Assert.Equal("Total experience", game.Text("leaderboardHeadScore"));
        Assert.Equal(("1", "Rival 1", "99990"), (game.Text(Row(0, "Place")), game.Text(Row(0, "Name")), game.Text(Row(0, "Score"))));
        Assert.Equal(("2", "2"), (game.Text(Row(1, "Place")), game.Text(Row(2, "Place"))));
        Assert.Equal(("100", "Rival 100", "99000"), (game.Text(Row(99, "Place")), game.Text(Row(99, "Name")), game.Text(Row(99, "Score"))));
        Assert.Equal(Theme.Panel2, game.Node("leaderboardRow99").Require<Engine.Image>().Color);
        // Below the hundred, the player's own row: their place and score, lit.
        Assert.True(game.Shown("leaderboardYou"));
        Assert.Equal(("250", "Tess", "12"), (game.Text("leaderboardYou/Place"), game.Text("leaderboardYou/Name"), game.Text("leaderboardYou/Score")));
        // This accent colour marks the player's row wherever it lies. The same colour is looked
        // for below on row 3 of the cases board.
        Assert.Equal(Theme.Accent.WithAlpha(0.28f), game.Node("leaderboardYou").Require<Engine.Image>().Color);
        Assert.Equal("Players: 5000", game.Text("leaderboardPlayers"));
        Assert.StartsWith("Updated at 12:", game.Text("leaderboardStatus"));

        // On the cases board the player is fourth: their row lit in the list, none under it.
        game.Click("leaderboardTab1");
        Assert.Equal("Cases opened", game.Text("leaderboardHeadScore"));
        // The rank board's rows must not pass for the new board, so the loading message is
        // expected right after the click.
        Assert.Equal("Loading the board…", game.Text("leaderboardMessage"));
        game.Until(() => game.Shown(Row(99, "Name")), "the cases board");
        Assert.Equal(2, Asked());
        Assert.Equal(("Rival 4", "99960"), (game.Text(Row(3, "Name")), game.Text(Row(3, "Score"))));
        Assert.Equal(Theme.Accent.WithAlpha(0.28f), game.Node("leaderboardRow3").Require<Engine.Image>().Color);
        Assert.False(game.Shown("leaderboardYou"));
        Assert.Equal(Theme.Panel2, game.Node("leaderboardRow4").Require<Engine.Image>().Color);

        // Back on the first board within 10 seconds: the board seen, not asked again; after 10 seconds, asked again.
        game.Click("leaderboardTab0");
        game.Frames(10);
        Assert.Equal(2, Asked());
        Assert.True(game.Shown("leaderboardYou"));
        // Together with the frames above this passes the ten seconds for which a loaded board is
        // reused, and the open panel asks a third time without a click.
        game.Seconds(10);
        game.Until(() => Asked() == 3, "the refresh");

        // The server gone: the last board stays, marked as such.
        down = true;
        game.Seconds(10.5);
        // Both conditions are needed: the request is counted when it arrives, while the status
        // changes only once the failed answer has reached the panel.
        game.Until(() => Asked() == 4 && game.Text("leaderboardStatus").StartsWith("Offline"), "the failed refresh");
        Assert.StartsWith("Offline · the board as of 12:", game.Text("leaderboardStatus"));
        Assert.Equal("Rival 1", game.Text(Row(0, "Name")));
        Assert.Equal("250", game.Text("leaderboardYou/Place"));

        // Escape presses the close control; the panel lies under the connection error panel.
        Assert.True(game.Node("leaderboard").SiblingIndex < game.Node("errorpan").SiblingIndex);
        game.Key(Engine.Key.Escape);
        Assert.False(game.Shown("leaderboard"));
        // Longer than the refresh interval, so a count still at four shows that a closed panel
        // stops asking.
        game.Seconds(11);
        Assert.Equal(4, Asked());
    }

    [Fact]
    public async Task A_server_without_a_leaderboard_says_so_rather_than_that_it_cannot_be_reached()
    {
        await using var standIn = await TestProxy.Start(server.BaseAddress);
        standIn.Answer = async context =>
        {
            if (context.Request.Path != ServerLink.Leaderboard) return false;
            await TestProxy.Reply(context, 404, "");
            return true;
        };
        using var game = new GameHarness(standIn.BaseAddress, "board-" + Guid.NewGuid().ToString("N")[..8]).NamedAs("Nell");

        game.Click("leaderbutton");
        // No row will ever appear here, so the wait is for the loading message to give way to the
        // answer.
        game.Until(() => game.Text("leaderboardMessage") != "Loading the board…", "the answer");
        Assert.Equal("This server keeps no leaderboard", game.Text("leaderboardMessage"));
        Assert.Equal("", game.Text("leaderboardStatus"));
        Assert.False(game.Shown("leaderboardYouNote"));
    }

    [Fact]
    public void The_built_in_server_ranks_the_player_as_this_computer_in_the_player_s_language()
    {
        var device = "board-" + Guid.NewGuid().ToString("N")[..8];
        // Rank 3 with 250 experience must show as 3250 on the experience board, and the 17 cases
        // as 17 on the cases board.
        Records.Upload(server.BaseAddress, device, Records.With(Array.Empty<Knifes>(), r => (r.rank, r.exp, r.cases, r.name) = (3, 250, 17, "Ліна")));
        using var game = new GameHarness(server.BaseAddress, device, systemLanguage: "Russian", builtInServer: true).SignedIn();
        // The daily panel may or may not open after signing in, so it is closed only if it shows.
        if (game.Shown("dailypan")) game.Click("CloseDaily");

        game.Click("leaderbutton");
        game.Until(() => game.Shown(Row(0, "Name")), "the board");
        Assert.Equal("Сервер: этот компьютер", game.Text("leaderboardServer"));
        Assert.Equal(("Ранг", "Всего опыта"), (game.Text("leaderboardTab0 Text"), game.Text("leaderboardHeadScore")));
        // Searches for the row by name because other players on the shared server can change its
        // place. The search also stops at the first hidden row, the end of a short board. It runs
        // anew on each call, since the place may differ between boards.
        int Mine() => Enumerable.Range(0, 100).First(i => !game.Shown(Row(i, "Name")) || game.Text(Row(i, "Name")) == "Ліна");
        Assert.Equal("3250", game.Text(Row(Mine(), "Score")));
        Assert.Equal(Theme.Accent.WithAlpha(0.28f), game.Node("leaderboardRow" + Mine()).Require<Engine.Image>().Color);
        Assert.False(game.Shown("leaderboardYou"));

        game.Click("leaderboardTab1");
        game.Until(() => game.Text(Row(Mine(), "Score")) == "17", "the cases board");
        Assert.Equal("Открыто кейсов", game.Text("leaderboardHeadScore"));
    }
}
