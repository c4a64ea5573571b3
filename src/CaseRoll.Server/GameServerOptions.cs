namespace CaseRoll.Server;

/// <summary>How an in-process game server is started by <see cref="GameServer.StartAsync"/>.</summary>
public sealed class GameServerOptions
{
    /// <summary>The SQLite file holding the accounts; created when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The loopback port to listen on; 0 (the default) picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The values the server hands out to the game; read once at start.</summary>
    public GameSettings Game { get; init; } = new();

    /// <summary>The server's clock, behind the date-time and day-number replies.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// When the file at <see cref="DatabasePath"/> cannot be opened as an accounts database (damaged,
    /// cut short, a folder in its place), move it to "&lt;path&gt;.damaged-yyyyMMdd-HHmmss" (UTC) and start on
    /// a new one, rather than failing the start.
    /// </summary>
    public bool SetAsideDamagedDatabase { get; init; }
}
