using System.Net.Sockets;
using CaseRoll.Server;

namespace CaseRoll.App;

/// <summary>
/// The game's own server: listening on a loopback port from the first moment, so its address is known and what is
/// sent to it waits there, while it starts on a worker beside the window; stopped at the end if it came up.
/// </summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private EmbeddedServer(Socket listener, Task<GameServer> up)
    {
        Up = up;
        BaseAddress = GameServer.AddressOf(listener).ToString();
    }

    public static EmbeddedServer Start(string database, string gameVersion)
    {
        var listener = GameServer.OpenListener();
        return new EmbeddedServer(listener, Task.Run(async () =>
        {
            try
            {
                return await GameServer.StartAsync(GameServerOptions.ForGame(database, gameVersion, listener));
            }
            catch
            {
                // What waits at its door is turned away at once rather than left hanging.
                listener.Dispose();
                throw;
            }
        }));
    }

    /// <summary>Where it listens, such as http://127.0.0.1:43125/.</summary>
    public string BaseAddress { get; }

    /// <summary>The server once it is up.</summary>
    public Task<GameServer> Up { get; }

    /// <summary>The server once it is up (waits for it).</summary>
    public GameServer Started => Up.GetAwaiter().GetResult();

    private Task? stopping;

    /// <summary>
    /// Begins stopping, once the game has had every reply it waits for (its uploads): the window closes meanwhile.
    /// What else is in progress is not waited for.
    /// </summary>
    public void Stop() => stopping ??= Task.Run(StopNow);

    public async ValueTask DisposeAsync() => await (stopping ??= StopNow());

    private async Task StopNow()
    {
        GameServer up;
        try
        {
            up = await Up;
        }
        catch (Exception)
        {
            // A server that never came up has nothing to stop; its failure was told where it was needed.
            return;
        }
        await up.CloseForExitAsync();
    }
}
