using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace CaseRoll.Server.Tests;

/// <summary>Which store a test server keeps its accounts in.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A real game server on loopback with its own temporary database (a SQLite file, or a fresh database
/// in the test run's PostgreSQL cluster), and a client for it that keeps the device keys registrations
/// hand out and presents them as the game does.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _folder;

    private TestServer(string folder, GameServer server, Store store, string? postgres)
    {
        _folder = folder;
        Server = server;
        Store = store;
        PostgresConnectionString = postgres;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public GameServer Server { get; }

    public Store Store { get; }

    public HttpClient Http { get; }

    /// <summary>Device keys by account, as registrations handed them out (tests and their uploads may register many at once).</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<string, string> Keys { get; } = [];

    /// <summary>Accounts this client has registered (or uploaded to), so <see cref="UploadAsync"/> registers first as the game does.</summary>
    public RegisteredAccounts Registered { get; } = new();

    public string DatabasePath => Path.Combine(_folder, "accounts.db");

    public string? PostgresConnectionString { get; }

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "caseroll-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <param name="cluster">The PostgreSQL cluster for <see cref="Store.Postgres"/>; the test run's shared one by default.</param>
    public static async Task<TestServer> StartAsync(GameSettings? game = null, TimeProvider? clock = null, Store store = Store.Sqlite, PostgresCluster? cluster = null)
    {
        var folder = NewFolder();
        var postgres = store == Store.Postgres ? await (cluster ?? await PostgresCluster.GetAsync()).NewDatabaseAsync() : null;
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(folder, "accounts.db"),
            PostgresConnectionString = postgres,
            Game = game ?? new GameSettings(),
            Clock = clock ?? TimeProvider.System,
        });
        return new TestServer(folder, server, store, postgres);
    }

    /// <summary>Another server over the same store, as a second instance behind a load balancer.</summary>
    public async Task<TestServer> StartAnotherAsync(GameSettings? game = null)
    {
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = DatabasePath,
            PostgresConnectionString = PostgresConnectionString,
            Game = game ?? new GameSettings(),
        });
        return new TestServer(NewFolder(), server, Store, PostgresConnectionString);
    }

    public Task<HttpResponseMessage> PostFormAsync(string path, params (string Name, string Value)[] fields) =>
        SendFormAsync(path, key: null, fields);

    /// <summary>Posts a form with "Authorization: Bearer KEY", or with no such header when the key is null.</summary>
    public Task<HttpResponseMessage> SendFormAsync(string path, string? key, params (string Name, string Value)[] fields)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        if (key is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        }
        return Http.SendAsync(request);
    }

    /// <summary>
    /// Posts a body exactly as given, for forms the game's client would never produce. The body waits
    /// for the server's go-ahead, so a refusal of an oversized body is read rather than cut off mid-send.
    /// </summary>
    public Task<HttpResponseMessage> PostRawAsync(string path, string body, string? contentType = "application/x-www-form-urlencoded", string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(Encoding.ASCII.GetBytes(body)) };
        request.Headers.ExpectContinue = true;
        if (key is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
        }
        if (contentType is not null)
        {
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        return Http.SendAsync(request);
    }

    /// <summary>Registers, keeping the device key when the reply carries one.</summary>
    public async Task<string> RegisterAsync(string id, string save)
    {
        using var response = await PostFormAsync("/db/regcase4.php", ("Id", id), ("SaveFile", save));
        if (response.Headers.TryGetValues("X-Device-Key", out var keys))
        {
            Keys[id] = keys.Single();
        }
        lock (Registered)
        {
            Registered.Add(id);
        }
        return await OkTextAsync(response);
    }

    public async Task<string> FetchAsync(string id)
    {
        using var response = await SendFormAsync("/db/lognew4.php", Keys.GetValueOrDefault(id), ("Id", id), ("SaveFile", ""));
        return await OkTextAsync(response);
    }

    /// <summary>Uploads as the game does: an account this client has not registered yet is registered first.</summary>
    public async Task<string> UploadAsync(string id, string save, int coins = 100)
    {
        bool registered;
        lock (Registered)
        {
            registered = Registered.Contains(id);
        }
        if (!registered)
        {
            await RegisterAsync(id, "");
        }
        using var response = await SendFormAsync("/db/getdata7.php", Keys.GetValueOrDefault(id), UploadFields(id, save, coins));
        return await OkTextAsync(response);
    }

    public static (string, string)[] UploadFields(string id, string save, int coins = 100) =>
        [("Id", id), ("SaveFile", save), ("LastSeen", ""), ("Coins", coins.ToString())];

    public async Task<string> GetTextAsync(string path)
    {
        using var response = await Http.GetAsync(path);
        return await OkTextAsync(response);
    }

    /// <summary>The rows in the accounts table, read straight from the store.</summary>
    public long CountAccounts()
    {
        if (PostgresConnectionString is { } postgres)
        {
            using var pg = new NpgsqlConnection(postgres);
            pg.Open();
            using var count = new NpgsqlCommand("SELECT count(*) FROM accounts", pg);
            return (long)count.ExecuteScalar()!;
        }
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

    public static async Task<string> OkTextAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{response.StatusCode}: {text}");
        return text;
    }
}

/// <summary>One default server shared by the tests of a class, on SQLite.</summary>
public class ServerFixture : IAsyncLifetime
{
    protected virtual Store Store => Store.Sqlite;

    public TestServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await TestServer.StartAsync(store: Store);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>One default server shared by the tests of a class, on PostgreSQL.</summary>
public sealed class PostgresServerFixture : ServerFixture
{
    protected override Store Store => Store.Postgres;
}

/// <summary>The accounts a test client has registered, safe to add to from many requests at once.</summary>
public sealed class RegisteredAccounts
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> ids = new();

    public void Add(string id) => ids[id] = true;

    public bool Contains(string id) => ids.ContainsKey(id);
}
