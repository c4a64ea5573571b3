using System.Diagnostics;
using System.Threading.Channels;
using CaseRoll.Server.Leaderboard;
using Prometheus;

namespace CaseRoll.Server.Storage;

/// <summary>One queued write and the task its request waits on.</summary>
internal sealed class Write(WriteKind kind, string id, ReadOnlyMemory<byte> save, int coins, byte[]? keyHash, bool checkKey)
{
    public WriteKind Kind { get; } = kind;
    public string Id { get; } = id;

    /// <summary>The record's UTF-8 bytes.</summary>
    public ReadOnlyMemory<byte> Save { get; } = save;
    public int Coins { get; } = coins;
    public byte[]? KeyHash { get; } = keyHash;
    public bool CheckKey { get; } = checkKey;

    /// <summary>A registration's time, and the oldest account it may still re-issue a key to (Unix milliseconds).</summary>
    public long Now { get; init; }
    public long Since { get; init; }

    /// <summary>Set by the lane while it executes the write; read once the commit is done.</summary>
    public int Result { get; set; }

    /// <summary>The boards' figures of the record and when it was accepted; null while the boards are off.</summary>
    public (BoardFigures Figures, long At)? Board { get; init; }

    /// <summary>What the boards' rules said of an upload, set by the lane with <see cref="Result"/>.</summary>
    public int Verdict { get; set; }

    public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

internal enum WriteKind
{
    Register,
    Upload,
    MarkKeyUsed,
    Rekey,
    HideFromBoards,
    ShowOnBoards,
}

/// <summary>A connection of the writer: runs a batch's statements in one transaction, then commits it.</summary>
internal interface IWriteLane : IAsyncDisposable
{
    /// <summary>Begins a transaction and executes every write, setting its <see cref="Write.Result"/>.</summary>
    Task ExecuteAsync(IReadOnlyList<Write> batch);

    /// <summary>Commits the transaction begun by <see cref="ExecuteAsync"/>, with a full sync.</summary>
    Task CommitAsync();

    /// <summary>Rolls back after a failure, leaving the lane ready for the next batch.</summary>
    Task RollbackAsync();
}

/// <summary>
/// The store's writer. Writes queue while a commit is on disk and are committed together (group
/// commit); a caller's task completes only after the transaction holding its write has committed, so
/// an acknowledged write survives a crash. With two lanes the next batch executes on the second
/// connection while the first one's commit is on disk; a row the earlier batch holds waits for it,
/// so writes to one account still land in order.
/// </summary>
internal sealed class GroupCommitWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private static readonly Histogram CommitSeconds = Metrics.CreateHistogram(
        "caseroll_upload_commit_seconds", "Time from a batch's first statement to its commit on disk.",
        new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });

    private static readonly Histogram BatchSize = Metrics.CreateHistogram(
        "caseroll_write_batch_size", "Writes committed together in one transaction.",
        new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(1, 2, 9) });

    private readonly Channel<Write> _queue = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly IWriteLane[] _lanes;
    private readonly BoardUpkeep? _board;
    private readonly Task _loop;

    // Without the boards' upkeep (the boards off) records go in without figures.
    public GroupCommitWriter(IWriteLane[] lanes, BoardUpkeep? board)
    {
        _lanes = lanes;
        _board = board;
        _loop = Task.Run(async () =>
        {
            try
            {
                await RunAsync();
            }
            catch (Exception e)
            {
                // Never leave a request waiting on a writer that has stopped.
                _queue.Writer.TryComplete(e);
                while (_queue.Reader.TryRead(out var write))
                {
                    write.Done.TrySetException(e);
                }
                throw;
            }
        });
    }

    /// <summary>A registration, answered once its batch is committed.</summary>
    public async Task<Registration> RegisterAsync(string id, ReadOnlyMemory<byte> save, byte[]? keyHash, DateTimeOffset now, DateTimeOffset reissueSince) =>
        (Registration)await EnqueueAsync(new Write(WriteKind.Register, id, save, 0, keyHash, checkKey: false)
        {
            Now = now.ToUnixTimeMilliseconds(),
            Since = reissueSince.ToUnixTimeMilliseconds(),
            Board = _board?.Stamp(id, save),
        });

    /// <summary>An upload; true once it is committed, false when it was refused (its key, or no account to write).</summary>
    public async Task<bool> UploadAsync(string id, ReadOnlyMemory<byte> save, int coins, byte[]? presented, bool checkKey)
    {
        var write = new Write(WriteKind.Upload, id, save, coins, presented, checkKey) { Board = _board?.Stamp(id, save) };
        var stored = await EnqueueAsync(write) > 0;
        if (stored)
        {
            _board?.Judged(id, write.Verdict);
        }
        return stored;
    }

    /// <summary>Takes an account off the boards or puts it back; false when there is no such account.</summary>
    public async Task<bool> SetOnBoardsAsync(string id, bool shown) =>
        await EnqueueAsync(new Write(shown ? WriteKind.ShowOnBoards : WriteKind.HideFromBoards, id, ReadOnlyMemory<byte>.Empty, 0, null, checkKey: false)) > 0;

    public Task MarkKeyUsedAsync(string id, byte[] keyHash) =>
        EnqueueAsync(new Write(WriteKind.MarkKeyUsed, id, ReadOnlyMemory<byte>.Empty, 0, keyHash, checkKey: true));

    /// <summary>A new key for an account; false when there is no such account.</summary>
    public async Task<bool> RekeyAsync(string id, byte[] keyHash) =>
        await EnqueueAsync(new Write(WriteKind.Rekey, id, ReadOnlyMemory<byte>.Empty, 0, keyHash, checkKey: false)) > 0;

    private Task<int> EnqueueAsync(Write write)
    {
        if (!_queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(GroupCommitWriter), "The server is stopping.");
        }
        return write.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        foreach (var lane in _lanes)
        {
            await lane.DisposeAsync();
        }
    }

    private async Task RunAsync()
    {
        var committing = new Task?[_lanes.Length];
        var next = 0;
        while (await _queue.Reader.WaitToReadAsync())
        {
            // Gathered while this lane's previous commit may still be on disk, then topped up once it is done.
            var batch = new List<Write>(16);
            Drain(batch);
            if (committing[next] is { } previous)
            {
                await previous;
                Drain(batch);
            }
            // Rows locked in one order by every batch, so two writers on one store never deadlock.
            SortById(batch);
            var lane = _lanes[next];
            var started = Stopwatch.GetTimestamp();
            try
            {
                await lane.ExecuteAsync(batch);
            }
            catch (Exception e)
            {
                await FailAsync(lane, batch, e);
                continue;
            }
            committing[next] = CommitAsync(lane, batch, started);
            next = (next + 1) % _lanes.Length;
        }
        foreach (var task in committing)
        {
            if (task is not null)
            {
                await task;
            }
        }
    }

    private void Drain(List<Write> batch)
    {
        while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
        {
            batch.Add(write);
        }
    }

    private static async Task CommitAsync(IWriteLane lane, List<Write> batch, long started)
    {
        try
        {
            await lane.CommitAsync();
        }
        catch (Exception e)
        {
            await FailAsync(lane, batch, e);
            return;
        }
        CommitSeconds.Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        BatchSize.Observe(batch.Count);
        foreach (var write in batch)
        {
            write.Done.SetResult(write.Result);
        }
    }

    private static async Task FailAsync(IWriteLane lane, List<Write> batch, Exception e)
    {
        try
        {
            await lane.RollbackAsync();
        }
        catch (Exception)
        {
            // The lane reports its own state on the next batch; the writes here fail either way.
        }
        // Whatever stopped the batch, the store could not take it: each request hears 503, none is half-written.
        var unavailable = e as StoreUnavailableException ?? new StoreUnavailableException(e);
        foreach (var write in batch)
        {
            write.Done.TrySetException(unavailable);
        }
    }

    private static void SortById(List<Write> batch)
    {
        // A stable sort: two writes to one account keep the order they arrived in.
        var order = new int[batch.Count];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        var copy = batch.ToArray();
        Array.Sort(order, (a, b) =>
        {
            var byId = string.CompareOrdinal(copy[a].Id, copy[b].Id);
            return byId != 0 ? byId : a.CompareTo(b);
        });
        for (var i = 0; i < order.Length; i++)
        {
            batch[i] = copy[order[i]];
        }
    }
}
