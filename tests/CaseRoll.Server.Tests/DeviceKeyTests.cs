/*
 * Checks the key that registration returns in the X-Device-Key header and how fetch and upload ask
 * for it afterwards. The tests sit in the abstract DeviceKeyTests and run once for each derived
 * class, against the server of its fixture; the SQLite class adds a migration test. Keys holds the
 * key of each account for the helpers that act as the rightful device, while SendFormAsync takes
 * the header from the test, so that a wrong one can be sent.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace CaseRoll.Server.Tests;

/// <summary>
/// xUnit makes one fixture for the class, so the inherited tests share a server and its accounts.
/// </summary>
public sealed class SqliteDeviceKeyTests(ServerFixture fixture) : DeviceKeyTests(fixture.Server), IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_database_made_before_keys_is_migrated_in_place_and_its_accounts_keep_working()
    {
        var folder = TestServer.NewFolder();
        var path = Path.Combine(folder, "server.db");
        // Without pooling, disposing the connection really closes the file, so nothing holds it
        // when the server opens it.
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            // The table has no column for a key, so the server must extend it at the start without
            // losing the row.
            command.CommandText = """
                PRAGMA journal_mode = WAL;
                CREATE TABLE accounts (id TEXT PRIMARY KEY NOT NULL, save TEXT NOT NULL, coins INTEGER NOT NULL);
                INSERT INTO accounts VALUES ('OLDTIMER', '{"money":9}', 9);
                """;
            command.ExecuteNonQuery();
        }

        await using (var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = path, Game = new GameSettings() }))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var register = await http.PostAsync("/db/regcase4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", "OLDTIMER"), KeyValuePair.Create("SaveFile", "")]));
            Assert.Equal("already registered", await register.Content.ReadAsStringAsync());
            // An account that exists without a key is not given one by registering again, so the
            // fetch below, which sends none, must go on working.
            Assert.False(register.Headers.Contains("X-Device-Key"));
            using var fetch = await http.PostAsync("/db/lognew4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", "OLDTIMER")]));
            Assert.Equal("""{"money":9}""", await fetch.Content.ReadAsStringAsync());
        }
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// Adds no tests of its own; the inherited ones run again here on the server of the Postgres
/// fixture.
/// </summary>
public sealed class PostgresDeviceKeyTests(PostgresServerFixture fixture) : DeviceKeyTests(fixture.Server), IClassFixture<PostgresServerFixture>;

/// <summary>The device key a registration hands out, and fetch and upload of an account that has one.</summary>
public abstract class DeviceKeyTests(TestServer server)
{
    private const string Record = """{"money":10}""";

    /// <summary>
    /// The server is shared between tests, so a fresh id keeps each test off the accounts of the
    /// others.
    /// </summary>
    private static string NewId() => "KEY-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// No key, an empty one, a malformed one, and one that fits the pattern of a real key, so that
    /// form alone can't be the reason for refusing it.
    /// </summary>
    public static TheoryData<string?> NotTheKey => new() { null, "", "not-the-key", "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" };

    [Fact]
    public async Task A_new_account_gets_a_random_url_safe_key_of_at_least_128_bits_and_the_body_stays_the_same()
    {
        var (first, second) = (NewId(), NewId());
        using var reply = await server.PostFormAsync("/db/regcase4.php", ("Id", first), ("SaveFile", Record));
        Assert.Equal("registered", await reply.Content.ReadAsStringAsync());
        var key = Assert.Single(reply.Headers.GetValues("X-Device-Key"));
        // Each of the 64 characters carries at most 6 bits, so 128 bits need at least 22 of them:
        // 22 * 6 = 132, while 21 * 6 = 126.
        Assert.Matches("^[A-Za-z0-9_-]{22,}$", key);

        await server.RegisterAsync(second, "");
        Assert.NotEqual(key, server.Keys[second]);
    }

    [Fact]
    public async Task The_right_key_fetches_and_uploads()
    {
        var id = NewId();
        await server.RegisterAsync(id, Record);
        Assert.Equal(Record, await server.FetchAsync(id));
        Assert.Equal("saved", await server.UploadAsync(id, """{"money":20}""", 20));
        Assert.Equal("""{"money":20}""", await server.FetchAsync(id));
    }

    [Theory]
    [MemberData(nameof(NotTheKey))]
    public async Task Without_the_key_fetch_and_upload_get_403_and_nothing_is_stored_or_returned(string? key)
    {
        var id = NewId();
        await server.RegisterAsync(id, Record);
        var header = key is null ? null : key;

        using var fetch = await server.SendFormAsync("/db/lognew4.php", header, ("Id", id), ("SaveFile", ""));
        using var upload = await server.SendFormAsync("/db/getdata7.php", header, TestServer.UploadFields(id, """{"money":99}""", 99));

        foreach (var reply in new[] { fetch, upload })
        {
            Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
            var text = await reply.Content.ReadAsStringAsync();
            // The refusal must be a short text of 1 to 80 characters that holds no part of the
            // record.
            Assert.DoesNotContain("money", text);
            Assert.InRange(text.Length, 1, 80);
        }
        // Fetching with the right key shows the first record, so the refused upload with 99 was
        // not stored.
        Assert.Equal(Record, await server.FetchAsync(id));
    }

    [Fact]
    public async Task A_key_is_refused_for_another_account()
    {
        var (mine, theirs) = (NewId(), NewId());
        await server.RegisterAsync(mine, Record);
        await server.RegisterAsync(theirs, Record);

        // The key is valid, but for the other account: it must be matched with the account asked
        // for, not just be known.
        using var fetch = await server.SendFormAsync("/db/lognew4.php", server.Keys[mine], ("Id", theirs));
        Assert.Equal(HttpStatusCode.Forbidden, fetch.StatusCode);
    }

    [Fact]
    public async Task An_account_without_a_key_works_as_before()
    {
        var id = NewId();
        // This second server works on the same accounts but hands out no keys, so its upload
        // creates an account that has none.
        await using (var keysOff = await server.StartAnotherAsync(new GameSettings { DeviceKeys = false }))
        {
            await keysOff.UploadAsync(id, Record);
        }
        using var register = await server.PostFormAsync("/db/regcase4.php", ("Id", id), ("SaveFile", ""));
        Assert.Equal("already registered", await register.Content.ReadAsStringAsync());
        Assert.False(register.Headers.Contains("X-Device-Key"));

        // With no key on the account there is nothing to compare, so whatever the header holds is
        // ignored.
        using var fetch = await server.SendFormAsync("/db/lognew4.php", "any-key-at-all", ("Id", id));
        Assert.Equal(Record, await fetch.Content.ReadAsStringAsync());
        // The account was made through the other server, so it is added to this one's Registered
        // by hand before the upload helper is used.
        server.Registered.Add(id);
        Assert.Equal("saved", await server.UploadAsync(id, """{"money":11}"""));
    }

    [Fact]
    public async Task A_registration_before_the_key_was_used_replaces_it_and_leaves_the_record()
    {
        var id = NewId();
        await server.RegisterAsync(id, Record);
        // No fetch or upload has used this key yet, which is what still allows it to be replaced,
        // as when the reply to the registration never reached the device.
        var lost = server.Keys[id];

        Assert.Equal("already registered", await server.RegisterAsync(id, """{"money":0}"""));
        var fresh = server.Keys[id];

        Assert.NotEqual(lost, fresh);
        using var withLost = await server.SendFormAsync("/db/lognew4.php", lost, ("Id", id));
        Assert.Equal(HttpStatusCode.Forbidden, withLost.StatusCode);
        // The new key works, and the record is still the first one: the save sent with the second
        // registration, money 0, was dropped.
        Assert.Equal(Record, await server.FetchAsync(id));
    }

    [Theory]
    [InlineData("fetch")]
    [InlineData("upload")]
    public async Task Once_a_request_has_used_the_key_registrations_change_nothing(string firstUse)
    {
        var id = NewId();
        await server.RegisterAsync(id, Record);
        var key = server.Keys[id];
        // Either request counts as the first use, and from then on the key is fixed.
        if (firstUse == "fetch")
        {
            await server.FetchAsync(id);
        }
        else
        {
            await server.UploadAsync(id, Record);
        }

        using var again = await server.PostFormAsync("/db/regcase4.php", ("Id", id), ("SaveFile", ""));
        Assert.Equal("already registered", await again.Content.ReadAsStringAsync());
        Assert.False(again.Headers.Contains("X-Device-Key"));
        // FetchAsync still gets in with the first key, so the repeated registration has not
        // replaced it.
        Assert.Equal(Record, await server.FetchAsync(id));
        Assert.Equal(key, server.Keys[id]);
    }

    [Fact]
    public async Task A_server_with_keys_off_hands_out_none_and_checks_none()
    {
        var id = NewId();
        // Made while keys are on, so the account has a key that the other server then has to leave
        // alone.
        await server.RegisterAsync(id, Record);
        await using var keysOff = await server.StartAnotherAsync(new GameSettings { DeviceKeys = false });

        using var register = await keysOff.PostFormAsync("/db/regcase4.php", ("Id", NewId()), ("SaveFile", ""));
        Assert.Equal("registered", await register.Content.ReadAsStringAsync());
        Assert.False(register.Headers.Contains("X-Device-Key"));
        Assert.Equal("already registered", await keysOff.RegisterAsync(id, ""));
        Assert.Equal(Record, await keysOff.FetchAsync(id));
        Assert.Equal("saved", await keysOff.UploadAsync(id, """{"money":1}"""));

        // Keys back on: the key the account had is still the one it needs.
        using var stranger = await server.SendFormAsync("/db/lognew4.php", null, ("Id", id));
        Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);
        // The upload made with keys off is there, and the old key opens it: registering on that
        // server did not replace the key, although it had not been used before.
        Assert.Equal("""{"money":1}""", await server.FetchAsync(id));
    }
}
