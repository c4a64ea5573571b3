using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// Asks the store a trivial query every second, so /health can tell whether it is reachable
/// without a database round trip of its own.
/// </summary>
internal sealed class StoreProbe(IAccountStore store) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    private volatile bool _reachable = true;

    public bool Reachable => _reachable;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        do
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stoppingToken);
            timeout.CancelAfter(Interval * 3);
            try
            {
                _reachable = await store.IsReachableAsync(timeout.Token);
            }
            catch (OperationCanceledException) when (!stoppingToken.IsCancellationRequested)
            {
                _reachable = false;
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}
