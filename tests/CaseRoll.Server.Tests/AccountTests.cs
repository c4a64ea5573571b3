using System.Net;
using System.Text;

namespace CaseRoll.Server.Tests;

public sealed class SqliteAccountTests(ServerFixture fixture) : AccountTests(fixture.Server), IClassFixture<ServerFixture>;

public sealed class PostgresAccountTests(PostgresServerFixture fixture) : AccountTests(fixture.Server), IClassFixture<PostgresServerFixture>;

/// <summary>Registration, fetch and upload as the game makes them, with the device keys the game keeps.</summary>
public abstract class AccountTests(TestServer server)
{
    private readonly TestServer _server = server;

    private static string NewId() => "DEV-" + Guid.NewGuid().ToString("N").ToUpperInvariant();

    [Fact]
    public async Task Unknown_or_freshly_registered_account_fetches_the_empty_text()
    {
        var id = NewId();
        Assert.Equal("", await _server.FetchAsync(id));
        Assert.Equal("registered", await _server.RegisterAsync(id, ""));
        Assert.Equal("", await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Registration_never_overwrites_an_existing_account()
    {
        var id = NewId();
        Assert.Equal("registered", await _server.RegisterAsync(id, """{"Coins":1}"""));
        Assert.Equal("already registered", await _server.RegisterAsync(id, ""));
        Assert.Equal("already registered", await _server.RegisterAsync(id, """{"Coins":2}"""));
        Assert.Equal("""{"Coins":1}""", await _server.FetchAsync(id));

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

        using var response = await _server.SendFormAsync("/db/lognew4.php", _server.Keys[id], ("Id", id), ("SaveFile", """{"ignored":true}"""));
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("""{"Coins":20}""", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Upload_creates_an_account_that_was_never_registered()
    {
        var id = NewId();
        await _server.UploadAsync(id, """{"Coins":5}""", 5);
        Assert.Equal("""{"Coins":5}""", await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Record_comes_back_exactly_as_uploaded()
    {
        var id = NewId();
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
        Assert.Equal("", await _server.FetchAsync(first.ToLowerInvariant()));
    }

    [Fact]
    public async Task Largest_record_is_accepted_even_with_every_byte_percent_encoded()
    {
        var id = NewId();
        var record = RecordOfBytes(MaxRecordBytes);
        var encoded = string.Concat(Encoding.UTF8.GetBytes(record).Select(b => $"%{b:X2}"));
        using var response = await _server.PostRawAsync("/db/getdata7.php", $"Id={id}&SaveFile={encoded}&LastSeen=&Coins=1");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(record, await _server.FetchAsync(id));
    }

    [Fact]
    public async Task Concurrent_uploads_are_all_stored()
    {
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
    [Theory]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("application/x-www-form-urlencoded; charset=utf-8")]
    [InlineData("application/x-www-form-urlencoded; charset=\"utf-8\"")]
    [InlineData("Application/X-WWW-Form-Urlencoded;charset=\"UTF-8\"")]
    public async Task A_utf8_form_is_taken_however_its_type_is_written(string contentType)
    {
        using var response = await fixture.Server.PostRawAsync("/db/getdata7.php", "Id=TYPED&SaveFile=%7B%7D&LastSeen=&Coins=1", contentType);
        Assert.Equal("saved", await TestServer.OkTextAsync(response));
    }
}
