using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace CaseRoll.Server.Tests;

/// <summary>The boards around the requests: the log of their decisions, stores made before them, the seed command.</summary>
public class LeaderboardUpkeepTests
{
    [Fact]
    public async Task Each_decision_about_an_account_s_place_is_one_log_line()
    {
        var folder = TestServer.NewFolder();
        await using (var server = await ServerProcess.StartAsync(Path.Combine(folder, "accounts.db"),
            "--Game:Operator:Token", "log-token-0123456", "--Game:Leaderboard:RefreshSeconds", "0", "--Game:DeviceKeys", "false"))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            async Task Post(string path, string? token, params (string, string)[] fields)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))) };
                if (token is not null)
                {
                    request.Headers.Authorization = new("Bearer", token);
                }
                using var reply = await http.SendAsync(request);
                await TestServer.OkTextAsync(reply);
            }
            await Post("/db/getdata7.php", null, TestServer.UploadFields("SLIDER", Boards.Record(rank: 1, exp: 5, cases: 10, name: "Slider")));
            await Post("/db/getdata7.php", null, TestServer.UploadFields("SLIDER", Boards.Record(rank: 1, exp: 5, cases: 4, name: "Slider")));
            // Still off: no new decision.
            await Post("/db/getdata7.php", null, TestServer.UploadFields("SLIDER", Boards.Record(rank: 1, exp: 5, cases: 3, name: "Slider")));
            await Post("/admin/leaderboard/unhide", "log-token-0123456", ("Id", "SLIDER"));
            await Post("/admin/leaderboard/hide", "log-token-0123456", ("Id", "SLIDER"));

            var lines = await LinesAsync(server, count: 3);
            Assert.Collection(lines,
                line => Assert.Contains("account SLIDER kept off the boards: its cases opened went down", line),
                line => Assert.Contains("the operator put account SLIDER back on the boards", line),
                line => Assert.Contains("the operator hid account SLIDER from the boards", line));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The board's log lines once there are as many as expected (the console writes them a moment later).</summary>
    private static async Task<List<string>> LinesAsync(ServerProcess server, int count)
    {
        List<string> Board() => server.Log.Where(l => l.Contains("Leaderboard:", StringComparison.Ordinal)).ToList();
        for (var tries = 0; Board().Count < count && tries < 200; tries++)
        {
            await Task.Delay(50);
        }
        return Board();
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Records_stored_before_the_boards_are_ranked_when_the_store_opens(Store store)
    {
        var folder = TestServer.NewFolder();
        var path = Path.Combine(folder, "old.db");
        var postgres = store == Store.Postgres ? await (await PostgresCluster.GetAsync()).NewDatabaseAsync() : null;
        string[] inserts =
        [
            $"INSERT INTO accounts (id, save, coins) VALUES ('VETERAN', '{Boards.Record(rank: 4, exp: 10, cases: 90, name: "Veteran", prices: [400])}', 0)",
            $"INSERT INTO accounts (id, save, coins) VALUES ('ROOKIE', '{Boards.Record(rank: 1, exp: 300, cases: 2, name: "Rookie")}', 0)",
            "INSERT INTO accounts (id, save, coins) VALUES ('SILENT', '', 0)",
        ];
        if (postgres is null)
        {
            using var old = new SqliteConnection($"Data Source={path};Pooling=False");
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText = "CREATE TABLE accounts (id TEXT PRIMARY KEY NOT NULL, save TEXT NOT NULL, coins INTEGER NOT NULL, key_hash BLOB, key_used INTEGER NOT NULL DEFAULT 0);"
                + string.Join(";", inserts);
            command.ExecuteNonQuery();
        }
        else
        {
            await using var old = new NpgsqlConnection(postgres);
            await old.OpenAsync();
            await using var command = new NpgsqlCommand("CREATE TABLE accounts (id text PRIMARY KEY, save text NOT NULL, coins integer NOT NULL);" + string.Join(";", inserts), old);
            await command.ExecuteNonQueryAsync();
        }

        await using (var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = path, PostgresConnectionString = postgres, Game = LeaderboardTests.Exact() }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var reply = await http.PostAsync("/db/leaderboard", new FormUrlEncodedContent([KeyValuePair.Create("Id", "ROOKIE"), KeyValuePair.Create("By", "rank")]));
            var board = JsonNode.Parse(await TestServer.OkTextAsync(reply))!;
            Assert.Equal(Boards.List((1, "Veteran", 6_010L), (2, "Rookie", 300L)), Boards.Rows(board));
            Assert.Equal((2, 300L), Boards.You(board));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task The_seed_command_fills_a_store_with_ranked_accounts_once(Store store)
    {
        var folder = TestServer.NewFolder();
        var path = Path.Combine(folder, "seeded.db");
        var postgres = store == Store.Postgres ? await (await PostgresCluster.GetAsync()).NewDatabaseAsync() : null;
        string[] where = postgres is null ? [] : ["--ConnectionStrings:Postgres", postgres];

        var (code, output, errors) = await ServerProcess.RunToExitAsync(null, ["--Database", path, .. where, "--seed-accounts", "400"]);
        Assert.True(code == 0, output + errors);
        Assert.Contains("Seeded 400 of 400 accounts", output);
        (_, output, _) = await ServerProcess.RunToExitAsync(null, ["--Database", path, .. where, "--seed-accounts", "400"]);
        Assert.Contains("Seeded 0 of 400 accounts", output);
        Assert.Equal(2, (await ServerProcess.RunToExitAsync(null, "--Database", path, "--seed-accounts", "none")).Code);

        await using (var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = path, PostgresConnectionString = postgres, Game = LeaderboardTests.Exact() }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            foreach (var by in new[] { "rank", "cases", "value" })
            {
                using var reply = await http.PostAsync("/db/leaderboard", new FormUrlEncodedContent([KeyValuePair.Create("Id", "seed-7"), KeyValuePair.Create("By", by)]));
                var board = JsonNode.Parse(await TestServer.OkTextAsync(reply))!;
                var rows = Boards.Rows(board);
                // About one in a hundred is seeded as kept off by the rules.
                Assert.InRange((int)board["players"]!, 380, 399);
                Assert.Equal(100, rows.Count);
                Assert.Equal(rows.OrderByDescending(r => r.Score).Select(r => r.Score), rows.Select(r => r.Score));
                Assert.StartsWith("Seed player ", rows[0].Name);
            }
        }
        Directory.Delete(folder, recursive: true);
    }
}
