namespace CaseRoll.Server.Hosting;

/// <summary>Leaves Ctrl+C and SIGTERM to the hosting application; it stops the server itself.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
