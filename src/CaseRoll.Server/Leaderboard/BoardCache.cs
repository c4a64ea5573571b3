using System.Collections.Concurrent;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Leaderboard;

/// <summary>
/// This server's copy of each board. With a refresh time of 0 every request reads the board and its asker
/// afresh (a small server, the game's own). Otherwise a copy serves until it is that old; then the next
/// request starts reading a new one in the background and is answered from the old one meanwhile, so a
/// request never waits on the read, which grows with the accounts (only the very first read is waited
/// for). A copy also holds the rows of the accounts that asked for the board while the copy before it
/// served, read with it in one query: a player whose panel asks again is answered from the copy alone,
/// their own score as of the copy like the rest of the board; a player new to it costs one read of their row.
/// </summary>
internal sealed class BoardCache(IAccountStore store, TimeProvider clock, TimeSpan refresh)
{
    /// <summary>The most askers a copy reads with the board; beyond them a request reads its own row.</summary>
    private const int MaxAskers = 200_000;

    private readonly Copy[] _copies = [new(), new(), new()];

    /// <summary>The board, and the asking account's row (null for an unknown account).</summary>
    public async ValueTask<(BoardSnapshot Board, BoardPlayer? Asker)> GetAsync(Board board, string id)
    {
        if (refresh <= TimeSpan.Zero)
        {
            var asker = await store.BoardPlayerAsync(id);
            return (await store.ReadBoardAsync(board, BoardSnapshot.MaxTop, clock.GetUtcNow()), asker);
        }
        var copy = _copies[(int)board];
        var current = copy.Current ?? await Read(board, copy);
        if (clock.GetUtcNow() - current.Board.TakenAt >= refresh)
        {
            // A failed read is tried again by a later request; this one keeps the copy it has.
            _ = Read(board, copy).ContinueWith(failed => _ = failed.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
        // Counted apart: the dictionary's own count takes every one of its locks.
        if (!copy.Asking.ContainsKey(id) && Volatile.Read(ref copy.AskingCount) < MaxAskers && copy.Asking.TryAdd(id, 0))
        {
            Interlocked.Increment(ref copy.AskingCount);
        }
        return current.Askers.TryGetValue(id, out var known) ? (current.Board, known) : (current.Board, await store.BoardPlayerAsync(id));
    }

    /// <summary>The read in progress, or a new one; one at a time per board.</summary>
    private Task<Held> Read(Board board, Copy copy)
    {
        lock (copy)
        {
            if (copy.Reading is { IsCompleted: false } reading)
            {
                return reading;
            }
            return copy.Reading = ReadAsync(board, copy);
        }
    }

    private async Task<Held> ReadAsync(Board board, Copy copy)
    {
        await Task.Yield();
        // The askers since the last read; those who ask again while this read is on its way count for the next.
        var asking = copy.Asking.Keys.ToArray();
        copy.Asking.Clear();
        Volatile.Write(ref copy.AskingCount, 0);
        var snapshot = await store.ReadBoardAsync(board, BoardSnapshot.MaxTop, clock.GetUtcNow());
        var found = await store.BoardPlayersAsync(asking);
        // An asker the store does not know is kept as unknown, so asking again costs no read either.
        var askers = asking.ToDictionary(id => id, id => found.GetValueOrDefault(id), StringComparer.Ordinal);
        var held = new Held(snapshot, askers);
        copy.Current = held;
        return held;
    }

    /// <summary>A board's copy and the askers' rows read with it.</summary>
    private sealed record Held(BoardSnapshot Board, IReadOnlyDictionary<string, BoardPlayer?> Askers);

    private sealed class Copy
    {
        public volatile Held? Current;
        public Task<Held>? Reading;
        public readonly ConcurrentDictionary<string, byte> Asking = new(StringComparer.Ordinal);
        public int AskingCount;
    }
}
