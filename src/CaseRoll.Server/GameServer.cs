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

    /// <summary>Opens (or creates) the database and starts serving.</summary>
    /// <exception cref="InvalidOperationException">
    /// A setting is invalid, such as an unknown time zone or promo slot, or the database cannot be opened.
    /// </exception>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var movedTo = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? SqliteFile.Prepare(Path.GetFullPath(options.DatabasePath), options.SetAsideDamagedDatabase, options.Clock)
            : null;
        WebApplication app;
        try
        {
            app = GameHost.Build(options);
        }
        catch (Microsoft.Extensions.Options.OptionsValidationException e)
        {
            throw new InvalidOperationException(StartFailure.Describe(e), e);
        }
        try
        {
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
    public Task StopAsync() => _stopping ??= StopOnceAsync();

    /// <inheritdoc cref="StopAsync"/>
    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task StopOnceAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
