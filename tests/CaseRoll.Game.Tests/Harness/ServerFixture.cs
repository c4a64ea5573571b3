using CaseRoll.Server;
using ServerGameSettings = CaseRoll.Server.GameSettings;

namespace CaseRoll.Game.Tests;

/// <summary>The real game server on loopback with a temporary database.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("caseroll-server-").FullName;

    public GameServer Server { get; private set; } = null!;

    public string BaseAddress => Server.BaseAddress.ToString().TrimEnd('/');

    /// <summary>What the server hands out; change before <see cref="InitializeAsync"/> (or restart).</summary>
    public ServerGameSettings Settings { get; } = new();

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public string DatabasePath => Path.Combine(folder, "server.db");

    /// <summary>Starts the server; a restart keeps the first start's port, so the game finds it again.</summary>
    public async Task InitializeAsync()
    {
        Server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = DatabasePath, Game = Settings, Clock = Clock, Port = port });
        port = Server.BaseAddress.Port;
    }

    private int port;

    public async Task StopAsync() => await Server.StopAsync();

    /// <summary>Starts again on the same database and address.</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        await InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        await Server.StopAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    public static async Task<ServerFixture> Start(Action<ServerGameSettings>? configure = null)
    {
        var f = new ServerFixture();
        configure?.Invoke(f.Settings);
        await f.InitializeAsync();
        return f;
    }
}
