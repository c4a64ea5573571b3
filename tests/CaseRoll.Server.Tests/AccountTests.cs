/*
 * Checks over HTTP how accounts are registered, fetched and uploaded, and which spellings of the
 * form's content type are taken. The account tests sit in an abstract class that two small classes
 * inherit, so the same set runs against the server of each fixture. Tests of one class share a
 * server and its stored accounts, so each makes a fresh random id instead of expecting an empty
 * store. Registering comes before a raw keyed request, because the key is then looked up in the
 * server's Keys by id. The record size limit and the record builder here also serve other tests.
 */
using System.Net;
using System.Text;

namespace CaseRoll.Server.Tests;

/// <summary>
/// The base class is abstract, so its tests run only through subclasses such as this one, each with
/// a fixture of its own.
/// </summary>
public sealed class SqliteAccountTests(ServerFixture fixture) : AccountTests(fixture.Server), IClassFixture<ServerFixture>;

public sealed class PostgresAccountTests(PostgresServerFixture fixture) : AccountTests(fixture.Server), IClassFixture<PostgresServerFixture>;

/// <summary>Registration, fetch and upload as the game makes them, with the device keys the game keeps.</summary>
public abstract class AccountTests(TestServer server)
{
    /// <summary>
    /// Outlives the single test, so accounts made by earlier tests are still there.
    /// </summary>
    private readonly TestServer _server = server;

    /// <summary>
    /// Gives DEV- and 32 hex digits, 36 characters. The capitals matter to the test that asks for
    /// the same id in lower case.
    /// </summary>
    private static string NewId() => "DEV-" + Guid.NewGuid().ToString("N").ToUpperInvariant();

    [Fact]
    public async Task A_freshly_registered_account_fetches_the_empty_text_and_one_never_registered_404()
    {
        var id = NewId();
        // Asked before registration and without a key. An unknown account is told from a new one
        // by the 404, since a new one answers with an empty text.
        using (var unknown = await _server.SendFormAsync("/db/lognew4.php", null, ("Id", id), ("SaveFile", "")))
        {
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        }
        Assert.Equal("registered", await _server.RegisterAsync(id, ""));
        Assert.Equal("", await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Registration_never_overwrites_an_existing_account()
    {
        var id = NewId();
        Assert.Equal("registered", await _server.RegisterAsync(id, """{"Coins":1}"""));
        // Tried with an empty record and then with a different one, as either could wipe the
        // first.
        Assert.Equal("already registered", await _server.RegisterAsync(id, ""));
        Assert.Equal("already registered", await _server.RegisterAsync(id, """{"Coins":2}"""));
        Assert.Equal("""{"Coins":1}""", await _server.FetchAsync(id));

        // An upload may replace the record, and registering again must not bring back the older or
        // an empty one.
        await _server.UploadAsync(id, """{"Coins":3}""");
        Assert.Equal("already registered", await _server.RegisterAsync(id, ""));
        Assert.Equal("""{"Coins":3}""", await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Fetch_returns_the_last_upload_as_utf8_text()
    {
        var id = NewId();
        await _server.RegisterAsync(id, "");
        Assert.Equal("saved", await _server.UploadAsync(id, """{"Coins":10}""", 10));
        Assert.Equal("saved", await _server.UploadAsync(id, """{"Coins":20}""", 20));

        // The fetch carries a SaveFile of its own, which must neither be returned nor replace the
        // stored 20 coins.
        using var response = await _server.SendFormAsync("/db/lognew4.php", _server.Keys[id], ("Id", id), ("SaveFile", """{"ignored":true}"""));
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("""{"Coins":20}""", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_upload_to_an_account_never_registered_is_refused_and_stores_nothing()
    {
        var id = NewId();
        // Tests of one class run one after another, so no other test here moves this count between
        // the two readings.
        var rows = _server.CountAccounts();
        using var upload = await _server.SendFormAsync("/db/getdata7.php", "some-key-or-other", TestServer.UploadFields(id, """{"Coins":5}""", 5));

        Assert.Equal(HttpStatusCode.NotFound, upload.StatusCode);
        Assert.Equal(rows, _server.CountAccounts());
        // Registering the same id now succeeds and yields an empty text, so the refused upload
        // left no trace under it.
        Assert.Equal("registered", await _server.RegisterAsync(id, ""));
        Assert.Equal("", await _server.FetchAsync(id));
    }

    [Fact]
    public async Task With_keys_off_an_upload_still_makes_the_account()
    {
        // A second server is needed because the setting is given at start; the shared one still
        // refuses such uploads.
        await using var keysOff = await _server.StartAnotherAsync(new GameSettings { DeviceKeys = false });
        var id = NewId();
        using var upload = await keysOff.PostFormAsync("/db/getdata7.php", TestServer.UploadFields(id, """{"Coins":5}""", 5));
        Assert.Equal("saved", await TestServer.OkTextAsync(upload));
        Assert.Equal("""{"Coins":5}""", await keysOff.FetchAsync(id));
    }

    [Fact]
    public async Task Record_comes_back_exactly_as_uploaded()
    {
        var id = NewId();
        // Holds what a round trip could damage: Cyrillic, an emoji outside the basic plane,
        // escaped quotes, the characters with a meaning in forms, and uneven spacing with two
        // trailing blanks that rewriting the JSON would lose.
        const string record = "{ \"AnotherName\" : \"Игрок 🎲 \\\"x\\\" + & = %\",\n  \"Inventory\":[{\"knifeID\":7}] ,\"promo\":[] }  ";
        await _server.UploadAsync(id, record);
        Assert.Equal(record, await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Accounts_are_kept_apart_by_their_key()
    {
        string first = NewId(), second = NewId();
        await _server.UploadAsync(first, """{"who":1}""");
        await _server.UploadAsync(second, """{"who":2}""");
        Assert.Equal("""{"who":1}""", await _server.FetchAsync(first));
        Assert.Equal("""{"who":2}""", await _server.FetchAsync(second));
        // Sent with the first account's own key, so the 404 comes from the changed case of the id
        // and not from a missing key.
        using var lower = await _server.SendFormAsync("/db/lognew4.php", _server.Keys[first], ("Id", first.ToLowerInvariant()));
        Assert.Equal(HttpStatusCode.NotFound, lower.StatusCode);
    }

    [Fact]
    public async Task Largest_record_is_accepted_even_with_every_byte_percent_encoded()
    {
        var id = NewId();
        await _server.RegisterAsync(id, "");
        // The builder's wrapper takes 8 bytes and the rest is filled with the letter a, so the
        // record is exactly 8388608 bytes.
        var record = RecordOfBytes(MaxRecordBytes);
        // Each byte becomes three characters, 25165824 in all. It is built by hand because an
        // ordinary form encoder leaves letters as they are.
        var encoded = string.Concat(Encoding.UTF8.GetBytes(record).Select(b => $"%{b:X2}"));
        using var response = await _server.PostRawAsync("/db/getdata7.php", $"Id={id}&SaveFile={encoded}&LastSeen=&Coins=1", key: _server.Keys[id]);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(record, await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Concurrent_uploads_are_all_stored()
    {
        // ToArray fixes the ids; a lazy query would make new random ones when the loop below runs
        // through it again.
        var ids = Enumerable.Range(0, 300).Select(_ => NewId()).ToArray();
        await Task.WhenAll(ids.Select(id => _server.UploadAsync(id, $$"""{"id":"{{id}}"}""")));
        foreach (var id in ids)
        {
            Assert.Equal($$"""{"id":"{{id}}"}""", await _server.FetchAsync(id));
        }
    }

    /// <summary>The largest save record the server takes, in UTF-8 bytes.</summary>
    internal const int MaxRecordBytes = 8 << 20;

    /// <summary>A JSON object of exactly the given size in UTF-8 bytes.</summary>
    internal static string RecordOfBytes(int bytes) => "{\"p\":\"" + new string('a', bytes - 8) + "\"}";
}

/// <summary>The form's content type as clients spell it.</summary>
public class ContentTypeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Covers no charset, a bare one, a quoted one, and mixed case without a space after the
    /// semicolon.
    /// </summary>
    [Theory]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8")]
    [InlineData("application/x-www-form-urlencoded; charset=\"utf-8\"")]
    [InlineData("Application/X-WWW-Form-Urlencoded;charset=\"UTF-8\"")]
    public async Task A_utf8_form_is_taken_however_its_type_is_written(string contentType)
    {
        // Registered first so that Keys holds a key for the raw request, whose record is an
        // encoded empty object.
        var id = "TYPED-" + Guid.NewGuid().ToString("N");
        await fixture.Server.RegisterAsync(id, "");
        using var response = await fixture.Server.PostRawAsync("/db/getdata7.php", $"Id={id}&SaveFile=%7B%7D&LastSeen=&Coins=1", contentType, fixture.Server.Keys[id]);
        Assert.Equal("saved", await TestServer.OkTextAsync(response));
    }
}
