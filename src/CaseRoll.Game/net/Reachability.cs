namespace CaseRoll.Game;

/// <summary>
/// Whether the game server can be reached: the connectivity probe is asked in the background every few
/// seconds, so the answer is always at hand without waiting on the network.
/// </summary>
public sealed class Reachability : IDisposable
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(3) };
    private readonly string probe;
    private readonly CancellationTokenSource stop = new();
    private volatile bool up;

    public Reachability(string probeAddress) => probe = probeAddress;

    public bool IsUp => up;

    /// <summary>Asks once now (waiting for the answer), then keeps asking in the background.</summary>
    public void Start(TimeSpan every)
    {
        up = Ask().GetAwaiter().GetResult();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try { await Task.Delay(every, stop.Token); }
                catch (OperationCanceledException) { return; }
                up = await Ask();
            }
        });
    }

    private async Task<bool> Ask()
    {
        try
        {
            using var reply = await client.GetAsync(probe, stop.Token);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        client.Dispose();
    }
}
