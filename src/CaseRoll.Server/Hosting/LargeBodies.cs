using System.Threading.RateLimiting;
using CaseRoll.Server.Forms;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// How many bodies over 1 MiB are read and handled at once. A large body takes a place before it is read
/// past 1 MiB and keeps it until its request is done; more wait in turn, and past a queue four times as long
/// are answered 503 with Retry-After. Small bodies, the game's usual saves, never wait here.
/// </summary>
internal sealed class LargeBodies : IDisposable
{
    /// <summary>A body larger than this is a large one.</summary>
    public const int Threshold = 1 << 20;

    /// <summary>
    /// What one place may cost, as five largest bodies (every byte percent-encoded). Measured over a burst of 8 MiB
    /// uploads, a place held about two and a half times its body's bytes at the peak (the body as it arrives, the
    /// record decoded out of it, the store's copies while it is written) and left as much again behind for the
    /// collector and the allocator to give back.
    /// </summary>
    public const long WorstCaseBytes = 5L * GameForm.MaxBodyBytes;

    private readonly ConcurrencyLimiter _limiter;

    /// <param name="atOnce">Large bodies at once; null to fit them in a quarter of the memory the process may use.</param>
    public LargeBodies(int? atOnce)
    {
        NativeBlocks.ReturnedAtOnce();
        AtOnce = atOnce ?? DefaultAtOnce();
        _limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = AtOnce,
            QueueLimit = AtOnce * 4,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    public int AtOnce { get; }

    /// <summary>A place for one large body, to dispose when its request is done; refused with 503 when the queue is full.</summary>
    public async Task<Place> EnterAsync(CancellationToken ct)
    {
        var lease = await _limiter.AcquireAsync(1, ct);
        if (!lease.IsAcquired)
        {
            lease.Dispose();
            throw new BadInputException("too many large uploads at once", StatusCodes.Status503ServiceUnavailable) { RetryAfterSeconds = 2 };
        }
        return new Place(lease);
    }

    /// <summary>One large body's place; disposing it lets the next one in.</summary>
    public sealed class Place(RateLimitLease lease) : IDisposable
    {
        public void Dispose() => lease.Dispose();
    }

    public void Dispose() => _limiter.Dispose();

    /// <summary>A quarter of the memory the process may use (a container's limit or a heap limit when set), by the worst case of one body.</summary>
    private static int DefaultAtOnce()
    {
        var available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(available / 4 / WorstCaseBytes, 1, 10_000);
    }
}
