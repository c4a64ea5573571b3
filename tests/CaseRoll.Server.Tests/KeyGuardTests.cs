/*
 * Runs tests against a live test server over HTTP, checking how an account's key guards its
 * uploads, when a repeated registration still hands a key out, and how the operator replaces one.
 * The first three tests run once per store. TestServer's helpers play the owner with the keys held
 * in server.Keys, while raw form posts play the stranger or send a key by hand. RekeyAsync makes
 * the operator's request for the last two tests, and ManualClock lets the registration test cross
 * its ten-minute limit without waiting.
 */
using System.Net;
using System.Net.Http.Headers;

namespace CaseRoll.Server.Tests;

/// <summary>
/// What a stranger who knows an account's identifier can no longer do: spend its uploads, take a new key
/// for it once it is settled; and what the operator does for a player whose key is lost.
/// </summary>
public class KeyGuardTests
{
    private const string Token = "operator-token-of-this-test-0123";

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Uploads_with_a_wrong_key_or_none_leave_the_owners_allowance_whole(Store store)
    {
        // Two uploads a second are allowed, so the twelve refused ones below would use that up six
        // times over if they were charged to the account.
        await using var server = await TestServer.StartAsync(new GameSettings { Limits = new LimitSettings { Enabled = true, UploadsPerSecond = 2 } }, store: store);
        await server.RegisterAsync("OWNED", """{"money":1}""");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++)
        {
            // Even turns send no key and odd turns a wrong one, six of each; both must be refused
            // as forbidden, not as too many requests.
            using var stranger = await server.SendFormAsync("/db/getdata7.php", i % 2 == 0 ? null : "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", TestServer.UploadFields("OWNED", """{"money":666}"""));
            statuses.Add(stranger.StatusCode);
        }

        Assert.All(statuses, status => Assert.Equal(HttpStatusCode.Forbidden, status));
        Assert.Equal("saved", await server.UploadAsync("OWNED", """{"money":2}"""));
        Assert.Equal("saved", await server.UploadAsync("OWNED", """{"money":3}"""));
        Assert.Equal("""{"money":3}""", await server.FetchAsync("OWNED"));
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_registration_after_the_first_ten_minutes_gets_no_key_even_while_the_key_is_unused(Store store)
    {
        // Both accounts register at 9:00. EARLY asks again at 9:09 and is given a key, LATE at
        // 9:11 and is not. Two accounts are used so that LATE's second registration is the first
        // request since its key was handed out.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(clock: clock, store: store);
        await server.RegisterAsync("EARLY", "");
        await server.RegisterAsync("LATE", "");
        var lateKey = server.Keys["LATE"];

        clock.Advance(TimeSpan.FromMinutes(9));
        using (var early = await server.PostFormAsync("/db/regcase4.php", ("Id", "EARLY"), ("SaveFile", "")))
        {
            Assert.True(early.Headers.Contains("X-Device-Key"));
        }
        clock.Advance(TimeSpan.FromMinutes(2));
        using var late = await server.PostFormAsync("/db/regcase4.php", ("Id", "LATE"), ("SaveFile", ""));

        Assert.Equal("already registered", await late.Content.ReadAsStringAsync());
        Assert.False(late.Headers.Contains("X-Device-Key"));
        Assert.Equal("", await server.FetchAsync("LATE"));
        Assert.Equal(lateKey, server.Keys["LATE"]);
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task The_operator_gives_a_lost_key_a_successor_and_the_old_one_stops_working(Store store)
    {
        await using var server = await TestServer.StartAsync(new GameSettings { Operator = new OperatorSettings { Token = Token } }, store: store);
        await server.UploadAsync("LOSTKEY", """{"money":5}""");
        var lost = server.Keys["LOSTKEY"];

        Assert.Equal(HttpStatusCode.Unauthorized, (await RekeyAsync(server, "LOSTKEY", null)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await RekeyAsync(server, "LOSTKEY", Token + "x")).Status);
        // With the right token an unknown account is a 404, while a missing or wrong token is a
        // 401 even for an account that exists.
        Assert.Equal(HttpStatusCode.NotFound, (await RekeyAsync(server, "NOBODY", Token)).Status);
        var (status, fresh) = await RekeyAsync(server, "LOSTKEY", Token);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Matches("^[A-Za-z0-9_-]{43}$", fresh);
        using (var old = await server.SendFormAsync("/db/lognew4.php", lost, ("Id", "LOSTKEY")))
        {
            Assert.Equal(HttpStatusCode.Forbidden, old.StatusCode);
        }
        // The new key has to replace the lost one here before the helpers are used again, or they
        // would go on as the holder of the old key.
        server.Keys["LOSTKEY"] = fresh;
        Assert.Equal("""{"money":5}""", await server.FetchAsync("LOSTKEY"));
        Assert.Equal("saved", await server.UploadAsync("LOSTKEY", """{"money":6}"""));
    }

    [Fact]
    public async Task Without_an_operator_token_operator_requests_do_not_exist()
    {
        await using var server = await TestServer.StartAsync();
        // The account must exist, because an unknown one also answers 404 and the test would then
        // prove nothing about the missing token.
        await server.RegisterAsync("ANYONE", "");
        Assert.Equal(HttpStatusCode.NotFound, (await RekeyAsync(server, "ANYONE", "")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await RekeyAsync(server, "ANYONE", "anything-at-all-really")).Status);
    }

    /// <summary>
    /// A null token leaves the Authorization header out altogether. The body is read before the
    /// reply is disposed; it is the new key on success.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> RekeyAsync(TestServer server, string id, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/accounts/rekey") { Content = new FormUrlEncodedContent([KeyValuePair.Create("Id", id)]) };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        using var reply = await server.Http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public void Advance(TimeSpan by) => _now += by;

    /// <summary>
    /// Only the time of day is replaced: timers made through this provider still run on real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => _now;
}
