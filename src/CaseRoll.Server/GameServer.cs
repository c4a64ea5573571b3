using System.Net;
using System.Net.Sockets;
using CaseRoll.Server.Hosting;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server;

/// <summary>A game server running inside this process, listening on 127.0.0.1.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private Task? _stopping;

    private GameServer(WebApplication app, Uri baseAddress, string? movedTo)
    {
        _app = app;
        BaseAddress = baseAddress;
        DamagedDatabaseMovedTo = movedTo;
    }

    /// <summary>Where the server listens, such as http://127.0.0.1:43125; the game's paths go after it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Where a damaged database was moved at start; null when nothing was moved.</summary>
    public string? DamagedDatabaseMovedTo { get; }

    /// <summary>
    /// A socket listening on a free loopback port, for <see cref="GameServerOptions.Listener"/>: the address is
    /// known at once, and what is sent to it waits there until the server takes it over and answers. A start that
    /// fails leaves it open: its owner closes it.
    /// </summary>
    public static Socket OpenListener()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The address of a socket from <see cref="OpenListener"/>, such as http://127.0.0.1:43125.</summary>
    public static Uri AddressOf(Socket listener) =>
        new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}");

    /// <summary>Opens (or creates) the database and starts serving.</summary>
    /// <exception cref="InvalidOperationException">
    /// A setting is invalid, such as an unknown time zone or promo slot, or the database cannot be opened.
    /// </exception>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The file is checked while the web host is made: each takes a good part of the start.
        var preparing = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? Task.Run(() => SqliteFile.Prepare(Path.GetFullPath(options.DatabasePath), options.SetAsideDamagedDatabase, options.Clock), ct)
            : Task.FromResult<string?>(null);
        WebApplication app;
        try
        {
            app = GameHost.Build(options);
        }
        catch (Exception e)
        {
            // The file's check comes first, as it always did: its failure is the one told.
            await preparing;
            if (e is Microsoft.Extensions.Options.OptionsValidationException invalid) throw new InvalidOperationException(StartFailure.Describe(invalid), invalid);
            throw;
        }
        string? movedTo;
        try
        {
            movedTo = await preparing;
            GameHost.OpenStore(app);
            Program.MapEndpoints(app);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return new GameServer(app, new Uri(app.Urls.Single()), movedTo);
    }

    /// <summary>Stops listening, lets requests in progress finish and closes the database. Safe to call twice.</summary>
    public Task StopAsync() => _stopping ??= StopOnceAsync(null);

    /// <summary>
    /// Stops as <see cref="StopAsync()"/> does, but gives requests in progress only <paramref name="grace"/> before their
    /// connections are cut (writes already taken are still committed): for a game that has had every reply it waits for.
    /// </summary>
    public Task StopAsync(TimeSpan grace) => _stopping ??= StopOnceAsync(grace);

    /// <summary>
    /// For a process about to end that has had every reply it waits for (the game quitting): commits the writes the
    /// database took and closes it, and leaves the rest of the web host to end with the process, which stopping it
    /// would delay by a tenth of a second. Nothing is answered after it.
    /// </summary>
    public Task CloseForExitAsync() => _stopping ??= _app.Services.GetRequiredService<IAccountStore>().DisposeAsync().AsTask();

    /// <inheritdoc cref="StopAsync()"/>
    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task StopOnceAsync(TimeSpan? grace)
    {
        using var cut = grace is { } g ? new CancellationTokenSource(g) : new CancellationTokenSource();
        await _app.StopAsync(cut.Token);
        await _app.DisposeAsync();
    }
}
