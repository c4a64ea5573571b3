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
    /// What one place is counted to cost: six largest bodies (every byte percent-encoded). A place holds the body as
    /// it arrives, then the record decoded out of it while the store's copies of it are written: about 33 MiB at the
    /// peak of a burst of fully escaped 8 MiB records, 16 MiB of plain ones. Counted so, a burst of the worst bodies
    /// stays well inside a quarter of memory, leaving the rest of the quarter to the connections waiting their turn.
    /// </summary>
    public const long WorstCaseBytes = 6L * GameForm.MaxBodyBytes;

    private readonly ConcurrencyLimiter _limiter;

    /// <param name="atOnce">Large bodies at once; null to fit them in a quarter of the memory the process may use.</param>
    public LargeBodies(int? atOnce)
    {
        // A server that takes large bodies from anyone gives their memory back at once (not a game's own server).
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
