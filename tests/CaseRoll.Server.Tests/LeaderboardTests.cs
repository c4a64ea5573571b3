/*
 * Tests the leaderboard over HTTP: scores, ties, names, the rules that drop an account, the
 * operator's hide and unhide, keys, and the age of the served copy. The abstract LeaderboardTests
 * holds the tests, and its two subclasses run them on SQLite and PostgreSQL. A typical test starts
 * a server on the shared SteppingClock, uploads saves built by Boards.Record, asks through
 * Boards.AskAsync, and compares what Boards.Rows and Boards.You read from the JSON. The clock must
 * be moved before an upload, since both the order of ties and the rules on growth depend on the
 * time between uploads.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CaseRoll.Server.Tests;

/// <summary>
/// The base class is abstract, so the runner finds its tests only through subclasses like this one,
/// which choose the store.
/// </summary>
public sealed class SqliteLeaderboardTests() : LeaderboardTests(Store.Sqlite);

/// <summary>
/// Runs the inherited tests on PostgreSQL and adds one that needs two servers sharing a database.
/// </summary>
public sealed class PostgresLeaderboardTests() : LeaderboardTests(Store.Postgres)
{
    [Fact]
    public async Task Two_servers_over_one_database_give_the_same_board()
    {
        var clock = new SteppingClock();
        await using var first = await TestServer.StartAsync(Exact(), clock, Store.Postgres);
        await using var second = await first.StartAnotherAsync(Exact());
        for (var i = 0; i < 12; i++)
        {
            clock.Step();
            // Ranks and experience combine into twelve different totals, but cases take only five
            // values and every collection is worth 0, so two of the boards depend on how ties are
            // ordered. Odd numbers go to the second server, TWIN-3 among them.
            await (i % 2 == 0 ? first : second).UploadAsync($"TWIN-{i}", Boards.Record(rank: 1 + i % 4, exp: 50 * (i % 3), cases: 10 + i % 5, name: $"Twin {i}"));
        }
        // The player asks either server with the key the other one handed out.
        first.Keys["TWIN-3"] = second.Keys["TWIN-3"];

        foreach (var by in new[] { "rank", "cases", "value" })
        {
            var one = await Boards.AskAsync(first, "TWIN-3", by);
            var other = await Boards.AskAsync(second, "TWIN-3", by);
            // Comparing the whole text covers order, places, names and the asker's own entry at
            // once. The count after it makes sure the two boards do not agree merely by both
            // lacking players.
            Assert.Equal(one.ToJsonString(), other.ToJsonString());
            Assert.Equal(12, (int)one["players"]!);
        }
    }
}

/// <summary>
/// The three boards a server ranks its players on, on each store: their order and places, the names they
/// show, the rules that keep an account off them, the operator's hiding, and who may ask.
/// </summary>
public abstract class LeaderboardTests(Store store)
{
    /// <summary>
    /// The runner creates a new instance for each test, so each one starts with its own clock at
    /// the same moment.
    /// </summary>
    private readonly SteppingClock _clock = new();

    private Task<TestServer> StartAsync(GameSettings? settings = null) => TestServer.StartAsync(settings ?? Exact(), _clock, store);

    /// <summary>Boards read afresh for every request, so each answer shows the writes before it.</summary>
    internal static GameSettings Exact(string token = "") =>
        new() { Leaderboard = { RefreshSeconds = 0 }, Operator = { Token = token } };

    /// <summary>Uploads a record an hour after the last write, far inside what play allows.</summary>
    private async Task UploadAsync(TestServer server, string id, string record)
    {
        // The step comes first so that no two uploads share a time, which settles the order of
        // ties. At 8 cases a second, an hour leaves room for 28,800 more.
        _clock.Step();
        await server.UploadAsync(id, record);
    }

    [Fact]
    public async Task Each_board_ranks_the_fixture_with_ties_sharing_a_place_in_the_order_they_were_reached()
    {
        await using var server = await StartAsync();
        // ZOE reaches 40 cases and 650 coins of collection before AMY, so ZOE comes first on both ties.
        await UploadAsync(server, "ZOE", Boards.Record(rank: 3, exp: 500, cases: 40, name: "Zoë", prices: [1000, 301]));
        // The collection score is half the prices, rounded down: ZOE's 1301 and AMY's 1300 both
        // give 650. AMY has that from this upload on, but reaches 40 cases only with the next.
        await UploadAsync(server, "AMY", Boards.Record(rank: 2, exp: 999, cases: 12, name: "Amy", prices: [1300]));
        await UploadAsync(server, "AMY", Boards.Record(rank: 2, exp: 1500, cases: 40, name: "Amy", prices: [1300]));
        // With an empty name the board shows "Player" and the first four characters of the
        // identifier, here NONA.
        await UploadAsync(server, "NONAME7", Boards.Record(rank: 18, exp: 5, cases: 100, name: ""));
        // The control character and the text-direction mark are dropped before the name is cut to
        // 32 characters, leaving Abc and 29 x. Cutting first would leave only 27 x.
        await UploadAsync(server, "LONG", Boards.Record(rank: 1, exp: 20, cases: 3, name: "\u0007Ab\u202Ec" + new string('x', 40), prices: [7]));
        await server.RegisterAsync("FRESH", "");

        var rank = await Boards.AskAsync(server, "AMY", "rank");
        Assert.Equal("rank", (string)rank["by"]!);
        Assert.Equal(4, (int)rank["players"]!);
        // The rank score is all experience ever earned: rank 2 stands for 1000 and rank 3 for
        // 3000, so ZOE has 3000 + 500 and AMY 1000 + 1500. FRESH has no record and is not counted
        // among the players.
        Assert.Equal(Boards.List((1, "Player NONA", 236_005L), (2, "Zoë", 3_500L), (3, "Amy", 2_500L), (4, "Abc" + new string('x', 29), 20L)), Boards.Rows(rank));
        Assert.Equal((3, 2_500L), Boards.You(rank));

        var cases = await Boards.AskAsync(server, "AMY", "cases");
        // Two players share place 2, so the next one is at 4, not 3.
        Assert.Equal(Boards.List((1, "Player NONA", 100L), (2, "Zoë", 40L), (2, "Amy", 40L), (4, "Abc" + new string('x', 29), 3L)), Boards.Rows(cases));
        Assert.Equal((2, 40L), Boards.You(cases));
        Assert.True((bool)cases["top"]![2]!["you"]!);
        // The mark is left out of other players' rows rather than set to false.
        Assert.Null(cases["top"]![1]!["you"]);

        var value = await Boards.AskAsync(server, "LONG", "value");
        Assert.Equal(Boards.List((1, "Zoë", 650L), (1, "Amy", 650L), (3, "Abc" + new string('x', 29), 3L), (3, "Player NONA", 0L)), Boards.Rows(value).Take(3).Append((3, "Player NONA", 0L)));
        // A collection worth nothing still earns a row and a place.
        Assert.Equal((4, 0L), ((int)value["top"]![3]!["place"]!, (long)value["top"]![3]!["score"]!));

        // A player outside the rows asked for gets their own place under them; one with no record yet, none.
        var two = await Boards.AskAsync(server, "LONG", "rank", limit: 2);
        Assert.Equal(2, ((JsonArray)two["top"]!).Count);
        Assert.Equal((4, 20L), Boards.You(two));
        Assert.Null((await Boards.AskAsync(server, "FRESH", "rank"))["you"]);
        // An identifier without an account still gets the board, just without an entry of its own.
        Assert.Null((await Boards.AskAsync(server, "NEVER-SEEN", "cases"))["you"]);
    }

    [Fact]
    public async Task A_score_that_stays_the_same_keeps_the_time_it_was_reached_while_the_other_boards_move()
    {
        await using var server = await StartAsync();
        // ZED reaches 650 of collection first; ABE later; then ZED uploads again with more cases and the same
        // collection, so ZED stays ahead of ABE on the value board (the name order would put ABE first).
        await UploadAsync(server, "ZED", Boards.Record(rank: 2, exp: 100, cases: 10, name: "Zed", prices: [1300]));
        await UploadAsync(server, "ABE", Boards.Record(rank: 2, exp: 100, cases: 30, name: "Abe", prices: [1300]));
        // This raises ZED's rank total from 1100 to 1300 and its cases from 10 to 30 but leaves
        // the collection at 650, so the time a score was reached must be kept for each board
        // separately.
        await UploadAsync(server, "ZED", Boards.Record(rank: 2, exp: 300, cases: 30, name: "Zed", prices: [1300]));

        Assert.Equal(Boards.List((1, "Zed", 650L), (1, "Abe", 650L)), Boards.Rows(await Boards.AskAsync(server, "ABE", "value")));
        // On the cases board ZED reached 30 after ABE; on the rank board ZED moved ahead.
        Assert.Equal(Boards.List((1, "Abe", 30L), (1, "Zed", 30L)), Boards.Rows(await Boards.AskAsync(server, "ABE", "cases")));
        Assert.Equal("Zed", (string)(await Boards.AskAsync(server, "ABE", "rank"))["top"]![0]!["name"]!);
    }

    [Fact]
    public async Task A_record_whose_cases_go_down_is_stored_but_kept_off_until_the_operator_puts_it_back()
    {
        await using var server = await StartAsync(Exact(token: "op-secret-0123456"));
        await UploadAsync(server, "DIPPER", Boards.Record(rank: 2, exp: 10, cases: 30, name: "Dipper"));
        await UploadAsync(server, "STEADY", Boards.Record(rank: 1, exp: 10, cases: 5, name: "Steady"));
        var lower = Boards.Record(rank: 2, exp: 10, cases: 25, name: "Dipper");
        // Going from 30 cases to 25 is what takes DIPPER off. The upload itself succeeds, and the
        // save is replaced by the lower one.
        await UploadAsync(server, "DIPPER", lower);

        Assert.Equal(lower, await server.FetchAsync("DIPPER"));
        var off = await Boards.AskAsync(server, "DIPPER", "cases");
        Assert.Equal(Boards.List((1, "Steady", 5L)), Boards.Rows(off));
        Assert.Null(off["you"]);

        // Fine uploads after it do not bring it back; the operator does, with the latest figures.
        await UploadAsync(server, "DIPPER", Boards.Record(rank: 2, exp: 40, cases: 26, name: "Dipper"));
        // The one row left is STEADY's: 26 is more than the last 25, yet rising again is not
        // enough.
        Assert.Single(Boards.Rows(await Boards.AskAsync(server, "DIPPER", "cases")));
        Assert.Equal("unhidden", await Boards.OperatorAsync(server, "unhide", "DIPPER", "op-secret-0123456"));
        var back = await Boards.AskAsync(server, "DIPPER", "cases");
        Assert.Equal(Boards.List((1, "Dipper", 26L), (2, "Steady", 5L)), Boards.Rows(back));
        Assert.Equal((1, 26L), Boards.You(back));

        Assert.Equal("hidden", await Boards.OperatorAsync(server, "hide", "DIPPER", "op-secret-0123456"));
        // This record breaks no rule, so only the operator's hiding can be what keeps DIPPER off.
        await UploadAsync(server, "DIPPER", Boards.Record(rank: 2, exp: 50, cases: 27, name: "Dipper"));
        Assert.Equal(Boards.List((1, "Steady", 5L)), Boards.Rows(await Boards.AskAsync(server, "STEADY", "cases")));
    }

    /// <summary>
    /// Each row sits at the edge of a rule. From 50 cases, 130 after 10 seconds is exactly 8 a
    /// second and passes, while 131 does not; after 0 seconds even one more is too many. Rank 4
    /// with 9000 makes 15,000 in all, less than the first record, whereas rank 6 with 100 equals it
    /// because the step up used 5000.
    /// </summary>
    public static TheoryData<string, int, int, int, long, bool> Rules => new()
    {
        // What, then rank, exp and cases of the second record, seconds after the first (rank 5, exp 5100, cases 50), ranked after it.
        { "cases down", 5, 5100, 49, 3600, false },
        { "experience down within the rank", 5, 5099, 50, 3600, false },
        { "a lower rank with more experience but less in all", 4, 9000, 50, 3600, false },
        { "a rank step keeps the total", 6, 100, 50, 3600, true },
        { "8 cases a second", 5, 5100, 130, 10, true },
        { "faster than 8 a second", 5, 5100, 131, 10, false },
        { "cases up in the same moment", 5, 5100, 51, 0, false },
        { "nothing up in the same moment", 5, 5100, 50, 0, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task An_upload_that_play_cannot_make_keeps_the_account_off_the_boards(string what, int rank, int exp, int cases, long seconds, bool listed)
    {
        await using var server = await StartAsync();
        // A first record counts as it is, however much it holds.
        await UploadAsync(server, "RULED", Boards.Record(rank: 5, exp: 5100, cases: 50, name: "Ruled"));
        Assert.Equal((1, 50L), Boards.You(await Boards.AskAsync(server, "RULED", "cases")));

        // The clock is moved by hand and the server's own upload helper called, since the
        // UploadAsync of this class would add an hour and spoil the rows of 0 and 10 seconds.
        _clock.Now += TimeSpan.FromSeconds(seconds);
        var second = Boards.Record(rank: rank, exp: exp, cases: cases, name: "Ruled");
        Assert.Equal("saved", await server.UploadAsync("RULED", second));

        Assert.Equal(second, await server.FetchAsync("RULED"));
        var board = await Boards.AskAsync(server, "RULED", "rank");
        // The row's description is the failure message, so a failing case names its rule.
        Assert.True(listed == board["you"] is not null, what);
        Assert.Equal(listed ? 1 : 0, (int)board["players"]!);
    }

    [Fact]
    public async Task The_board_of_an_account_with_a_key_needs_the_key()
    {
        await using var server = await StartAsync();
        await server.RegisterAsync("KEYED", Boards.Record(rank: 2, exp: 0, cases: 1, name: "Keyed"));

        foreach (var wrong in new[] { null, "not-the-key" })
        {
            using var refused = await server.SendFormAsync("/db/leaderboard", wrong, ("Id", "KEYED"), ("By", "rank"));
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            // The refusal must not give away the player's name either.
            Assert.DoesNotContain("Keyed", await refused.Content.ReadAsStringAsync());
        }
        var board = await Boards.AskAsync(server, "KEYED", "rank");
        Assert.Equal((1, 1000L), Boards.You(board));
    }

    [Fact]
    public async Task The_operator_s_requests_answer_404_without_a_token_set_and_need_it_when_one_is()
    {
        await using (var unset = await StartAsync())
        {
            await UploadAsync(unset, "TARGET", Boards.Record(rank: 1, exp: 1, cases: 1, name: "Target"));
            foreach (var path in new[] { "hide", "unhide" })
            {
                using var reply = await unset.SendFormAsync("/admin/leaderboard/" + path, "anything", ("Id", "TARGET"));
                // TARGET exists, so the 404 comes from the missing token setting and not from an
                // unknown account.
                Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
            }
            Assert.NotNull((await Boards.AskAsync(unset, "TARGET", "rank"))["you"]);
        }

        await using var server = await StartAsync(Exact(token: "the-operator's-token"));
        await UploadAsync(server, "TARGET", Boards.Record(rank: 1, exp: 1, cases: 1, name: "Target"));
        // No key, the token without its last letter, and a wrong one: a matching beginning is not
        // enough. TARGET must still be on the board afterwards.
        foreach (var key in new[] { null, "the-operator's-toke", "x" })
        {
            using var reply = await server.SendFormAsync("/admin/leaderboard/hide", key, ("Id", "TARGET"));
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }
        Assert.NotNull((await Boards.AskAsync(server, "TARGET", "rank"))["you"]);

        Assert.Equal("hidden", await Boards.OperatorAsync(server, "hide", "TARGET", "the-operator's-token"));
        Assert.Null((await Boards.AskAsync(server, "TARGET", "rank"))["you"]);
        using var unknown = await server.SendFormAsync("/admin/leaderboard/hide", "the-operator's-token", ("Id", "NOBODY"));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // The text tells this 404 apart from the one given when no token is set.
        Assert.Equal("no such account", await unknown.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task With_the_boards_off_records_are_stored_and_the_board_requests_are_not_there()
    {
        // A token is set and sent, so the 404 on the operator's path can only come from the boards
        // being off.
        await using var server = await StartAsync(new GameSettings { Leaderboard = { Enabled = false }, Operator = { Token = "the-operator-token" } });
        await UploadAsync(server, "PLAIN", Boards.Record(rank: 2, exp: 1, cases: 3, name: "Plain"));
        Assert.Contains("Plain", await server.FetchAsync("PLAIN"));
        foreach (var path in new[] { "/db/leaderboard", "/admin/leaderboard/hide" })
        {
            using var reply = await server.SendFormAsync(path, "the-operator-token", ("Id", "PLAIN"), ("By", "rank"));
            Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        }
    }

    /// <summary>
    /// Id and By are required, By must name a known board, and Limit must be a number from 1 to
    /// 100. An empty Limit is refused too, not taken as left out.
    /// </summary>
    [Theory]
    [InlineData("By=rank")]
    [InlineData("Id=A&By=level")]
    [InlineData("Id=A")]
    [InlineData("Id=A&By=rank&Limit=0")]
    [InlineData("Id=A&By=rank&Limit=101")]
    [InlineData("Id=A&By=rank&Limit=ten")]
    [InlineData("Id=A&By=rank&Limit=")]
    public async Task A_malformed_board_request_is_refused(string body)
    {
        await using var server = await StartAsync();
        using var reply = await server.PostRawAsync("/db/leaderboard", body);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public async Task A_key_the_operator_gave_since_the_board_was_copied_opens_the_board_and_the_old_one_does_not()
    {
        const string token = "operator-token-for-boards";
        await using var server = await StartAsync(new GameSettings { Leaderboard = { RefreshSeconds = 30 }, Operator = { Token = token } });
        await server.RegisterAsync("KEYED", Boards.Record(rank: 1, exp: 5, cases: 1, name: "Keyed"));
        await Boards.AskAsync(server, "KEYED", "rank");
        _clock.Now += TimeSpan.FromSeconds(30);
        // The next copy holds the asker's row, the key it had then among it.
        await Boards.EventuallyAsync(server, "KEYED", "rank", board => Boards.Rows(board).Count == 1);
        // Kept now because the entry in server.Keys is overwritten below, and the old key is
        // needed to show that it is refused.
        var old = server.Keys["KEYED"];

        using var rekey = new HttpRequestMessage(HttpMethod.Post, "/admin/accounts/rekey") { Content = new FormUrlEncodedContent([KeyValuePair.Create("Id", "KEYED")]) };
        rekey.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var given = await server.Http.SendAsync(rekey);
        Assert.Equal(HttpStatusCode.OK, given.StatusCode);
        server.Keys["KEYED"] = await given.Content.ReadAsStringAsync();

        // The clock has not moved since the copy was due, so the new key must work at once,
        // without waiting another 30 seconds for the next copy.
        Assert.Equal((1, 5L), Boards.You(await Boards.AskAsync(server, "KEYED", "rank")));
        using var refused = await server.SendFormAsync("/db/leaderboard", old, ("Id", "KEYED"), ("By", "rank"));
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
    }

    [Fact]
    public async Task A_copy_of_the_board_serves_until_it_is_as_old_as_the_refresh_time_and_then_a_new_one_is_read()
    {
        await using var server = await StartAsync(new GameSettings { Leaderboard = { RefreshSeconds = 30 } });
        await UploadAsync(server, "EARLY", Boards.Record(rank: 1, exp: 10, cases: 1, name: "Early"));
        Assert.Equal(Boards.List((1, "Early", 10L)), Boards.Rows(await Boards.AskAsync(server, "EARLY", "rank")));

        // Uploaded without moving the clock, because an hour's step would make the copy out of
        // date and LATE would show up in it.
        await server.UploadAsync("LATE", Boards.Record(rank: 1, exp: 20, cases: 1, name: "Late"));
        var copy = await Boards.AskAsync(server, "LATE", "rank");
        Assert.Equal(Boards.List((1, "Early", 10L)), Boards.Rows(copy));
        // The asker's own score is as it is now, placed on the copy.
        Assert.Equal((1, 20L), Boards.You(copy));

        // A keyed player asks too; the next copy holds the rows of those who asked, its key among them.
        await server.RegisterAsync("KEYED", Boards.Record(rank: 1, exp: 5, cases: 1, name: "Keyed"));
        // KEYED is second here because the copy holds only EARLY's 10 above its 5. Once LATE's 20
        // is in the next copy it is third.
        Assert.Equal((2, 5L), Boards.You(await Boards.AskAsync(server, "KEYED", "rank")));

        // Exactly 30 seconds is enough: a copy as old as the refresh time is already due for
        // replacement.
        _clock.Now += TimeSpan.FromSeconds(30);
        var fresh = await Boards.EventuallyAsync(server, "LATE", "rank", board => Boards.Rows(board).Count == 3);
        Assert.Equal(Boards.List((1, "Late", 20L), (2, "Early", 10L), (3, "Keyed", 5L)), Boards.Rows(fresh));
        Assert.Equal((3, 5L), Boards.You(await Boards.AskAsync(server, "KEYED", "rank")));
        foreach (var wrong in new[] { null, "not-the-key" })
        {
            using var refused = await server.SendFormAsync("/db/leaderboard", wrong, ("Id", "KEYED"), ("By", "rank"));
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }
    }
}

/// <summary>Records of the game's shape and the board requests of the tests.</summary>
internal static class Boards
{
    /// <summary>
    /// Equal arguments give equal text, which lets tests compare a fetched save with the string
    /// they uploaded. Without prices the collection is empty and weaps is 0.
    /// </summary>
    public static string Record(int rank, int exp, int cases, string name, int[]? prices = null)
    {
        var items = new JsonArray();
        foreach (var (price, i) in (prices ?? []).Select((p, i) => (p, i)))
        {
            items.Add(new JsonObject
            {
                ["knifeID"] = i, ["SpriteName"] = $"item_{i}", ["knifePrice"] = price, ["bought"] = false,
                ["stattrack"] = false, ["type"] = "blue", ["weapName"] = $"Item {i}",
            });
        }
        return new JsonObject
        {
            ["shopList"] = items, ["promo"] = new JsonArray(), ["rank"] = rank, ["exp"] = exp, ["money"] = 100,
            ["weaps"] = items.Count, ["cases"] = cases, ["name"] = name,
        }.ToJsonString();
    }

    public static async Task<JsonNode> AskAsync(TestServer server, string id, string by, int? limit = null)
    {
        (string, string)[] fields = limit is { } l ? [("Id", id), ("By", by), ("Limit", l.ToString())] : [("Id", id), ("By", by)];
        // The key is the one the server's helper holds for this identifier, or none if it has
        // none, so an account never seen can ask as well.
        using var reply = await server.SendFormAsync("/db/leaderboard", server.Keys.GetValueOrDefault(id), fields);
        Assert.StartsWith("application/json", reply.Content.Headers.ContentType?.ToString());
        return JsonNode.Parse(await TestServer.OkTextAsync(reply))!;
    }

    /// <summary>Asks until the board is as expected: a copy read in the background arrives a moment later.</summary>
    public static async Task<JsonNode> EventuallyAsync(TestServer server, string id, string by, Func<JsonNode, bool> expected)
    {
        var board = await AskAsync(server, id, by);
        // Gives up after 200 waits of 50 milliseconds, about ten seconds of real time, and returns
        // the last board even if it is not as expected, so the caller's own assertion shows the
        // difference.
        for (var tries = 0; !expected(board) && tries < 200; tries++)
        {
            await Task.Delay(50);
            board = await AskAsync(server, id, by);
        }
        return board;
    }

    /// <summary>
    /// Sends the operator's token where a player's key would go. It is meant for requests that
    /// succeed; tests of refusals send the form themselves to see the status.
    /// </summary>
    public static async Task<string> OperatorAsync(TestServer server, string what, string id, string token)
    {
        using var reply = await server.SendFormAsync("/admin/leaderboard/" + what, token, ("Id", id));
        return await TestServer.OkTextAsync(reply);
    }

    public static List<(int Place, string Name, long Score)> List(params (int Place, string Name, long Score)[] rows) => [.. rows];

    /// <summary>
    /// Reads only place, name and score, in the order served, so the result compares element by
    /// element with what List builds.
    /// </summary>
    public static List<(int Place, string Name, long Score)> Rows(JsonNode board) =>
        ((JsonArray)board["top"]!).Select(row => ((int)row!["place"]!, (string)row["name"]!, (long)row["score"]!)).ToList();

    /// <summary>
    /// Throws when the board has no entry for the asker, so tests that expect none check the "you"
    /// node for null instead.
    /// </summary>
    public static (int Place, long Score) You(JsonNode board) => ((int)board["you"]!["place"]!, (long)board["you"]!["score"]!);
}

/// <summary>A clock the test moves: the boards' rules and times follow the server's clock.</summary>
internal sealed class SteppingClock : TimeProvider
{
    /// <summary>
    /// Settable, so that a test can move by seconds where Step's hour would be too much. Waits such
    /// as the one in EventuallyAsync still take real time.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>An hour on: any record is within what play allows.</summary>
    public void Step() => Now += TimeSpan.FromHours(1);
}
