using System.Threading.RateLimiting;
using CaseRoll.Server.Forms;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// How many bodies over 1 MiB are read and handled at once. A large body takes a place before it is read
/// past 1 MiB and keeps it until its request is done; more wait in turn, holding what they sent so far (at most
/// 1 MiB and what the connection buffers), and past the queue are answered 503 with Retry-After. Small bodies,
/// the game's usual saves, never wait here.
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

    /// <param name="atOnce">Large bodies at once; null for the default (<see cref="DefaultAtOnce"/>).</param>
    /// <param name="waiting">Large bodies waiting their turn; null for four times the places, at least 256.</param>
    public LargeBodies(int? atOnce, int? waiting = null)
    {
        // A server that takes large bodies from anyone gives their memory back at once (not a game's own server).
        NativeBlocks.ReturnedAtOnce();
        AtOnce = atOnce ?? DefaultAtOnce();
        Waiting = waiting ?? Math.Max(AtOnce * 4, 256);
        _limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = AtOnce,
            QueueLimit = Waiting,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    public int AtOnce { get; }

    public int Waiting { get; }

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

    /// <summary>
    /// As many as fit in a quarter of the memory the process may use (a container's limit or a heap limit when set)
    /// by the worst case of one body, and no more than two a core (at least 16): decoding and checking a large
    /// record keeps a core busy, so more at once only take turns on the cores while each holds its memory, and
    /// every other request waits behind them.
    /// </summary>
    private static int DefaultAtOnce()
    {
        var available = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        var fit = (int)Math.Clamp(available / 4 / WorstCaseBytes, 1, 10_000);
        return Math.Min(fit, Math.Max(16, 2 * Environment.ProcessorCount));
    }
}
