using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace CaseRoll.Server.Tests;

/// <summary>A real game server on loopback with its own temporary database, and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _folder;

    private TestServer(string folder, GameServer server)
    {
        _folder = folder;
        Server = server;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public GameServer Server { get; }

    public HttpClient Http { get; }

    public string DatabasePath => Path.Combine(_folder, "accounts.db");

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "caseroll-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static async Task<TestServer> StartAsync(GameSettings? game = null, TimeProvider? clock = null)
    {
        var folder = NewFolder();
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(folder, "accounts.db"),
            Game = game ?? new GameSettings(),
            Clock = clock ?? TimeProvider.System,
        });
        return new TestServer(folder, server);
    }

    public Task<HttpResponseMessage> PostFormAsync(string path, params (string Name, string Value)[] fields) =>
        Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    /// <summary>
    /// Posts a body exactly as given, for forms the game's client would never produce. The body waits
    /// for the server's go-ahead, so a refusal of an oversized body is read rather than cut off mid-send.
    /// </summary>
    public Task<HttpResponseMessage> PostRawAsync(string path, string body, string? contentType = "application/x-www-form-urlencoded")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(Encoding.ASCII.GetBytes(body)) };
        request.Headers.ExpectContinue = true;
        if (contentType is not null)
        {
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return Http.SendAsync(request);
    }

    public Task<string> RegisterAsync(string id, string save) =>
        OkTextAsync(PostFormAsync("/db/regcase4.php", ("Id", id), ("SaveFile", save)));

    public Task<string> FetchAsync(string id) =>
        OkTextAsync(PostFormAsync("/db/lognew4.php", ("Id", id), ("SaveFile", "")));

    public Task<string> UploadAsync(string id, string save, int coins = 100) =>
        OkTextAsync(PostFormAsync("/db/getdata7.php", ("Id", id), ("SaveFile", save), ("LastSeen", ""), ("Coins", coins.ToString())));

    public async Task<string> GetTextAsync(string path) => await OkTextAsync(Http.GetAsync(path));

    /// <summary>The rows in the accounts table, read straight from the file.</summary>
    public long CountAccounts()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM accounts";
        return (long)command.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private static async Task<string> OkTextAsync(Task<HttpResponseMessage> request)
    {
        using var response = await request;
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{response.StatusCode}: {text}");
        return text;
    }
}

/// <summary>One default server shared by the tests of a class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public TestServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
