namespace CaseRoll.Server;

/// <summary>How an in-process game server is started by <see cref="GameServer.StartAsync"/>.</summary>
public sealed class GameServerOptions
{
    /// <summary>The SQLite file holding the accounts; created when missing.</summary>
    public string DatabasePath { get; init; } = "";

    /// <summary>
    /// A PostgreSQL connection string; when set the accounts live there (the table made when missing)
    /// and <see cref="DatabasePath"/> is not used.
    /// </summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The loopback port to listen on; 0 (the default) picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// A loopback socket already listening (<see cref="GameServer.OpenListener"/>), which the server takes over in
    /// place of <see cref="Port"/>: its address is known, and requests to it wait, while the server starts.
    /// </summary>
    public System.Net.Sockets.Socket? Listener { get; init; }

    /// <summary>Serves the operator's figures at /metrics and counts every request for them (a game's own server has no operator).</summary>
    public bool Metrics { get; init; } = true;

    /// <summary>The values the server hands out to the game; read once at start.</summary>
    public GameSettings Game { get; init; } = GameSettings.Shipped();

    /// <summary>The server's clock, behind the date-time and day-number replies.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// When the file at <see cref="DatabasePath"/> cannot be opened as an accounts database (damaged,
    /// cut short, a folder in its place), move it to "&lt;path&gt;.damaged-yyyyMMdd-HHmmss" (UTC) and start on
    /// a new one, rather than failing the start.
    /// </summary>
    public bool SetAsideDamagedDatabase { get; init; }

    /// <summary>
    /// The server a game runs inside itself: the shipped settings (promo codes included) reporting the
    /// game's own version, no request limits, no operator's figures, boards always current, and a damaged database set
    /// aside rather than failing.
    /// </summary>
    public static GameServerOptions ForGame(string databasePath, string gameVersion, System.Net.Sockets.Socket? listener = null)
    {
        var game = GameSettings.Shipped();
        game.Version = gameVersion;
        // One player's boards, read afresh each time: the player sees their last save at once.
        game.Leaderboard.RefreshSeconds = 0;
        return new GameServerOptions { DatabasePath = databasePath, Game = game, SetAsideDamagedDatabase = true, Metrics = false, Listener = listener };
    }
}
