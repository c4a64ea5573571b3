using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Leaderboard;

/// <summary>
/// This server's copy of each board. With a refresh time of 0 every request reads the board afresh (a
/// small server, the game's own); otherwise a copy serves until it is that old, then the next request
/// starts reading a new one in the background and is answered from the old one meanwhile, so a request
/// never waits on the read, which grows with the accounts. Only the very first read is waited for.
/// </summary>
internal sealed class BoardCache(IAccountStore store, TimeProvider clock, TimeSpan refresh)
{
    private readonly Copy[] _copies = [new(), new(), new()];

    public async ValueTask<BoardSnapshot> GetAsync(Board board)
    {
        if (refresh <= TimeSpan.Zero)
        {
            return await store.ReadBoardAsync(board, BoardSnapshot.MaxTop, clock.GetUtcNow());
        }
        var copy = _copies[(int)board];
        if (copy.Current is { } current)
        {
            if (clock.GetUtcNow() - current.TakenAt >= refresh)
            {
                // A failed read is tried again by a later request; this one keeps the copy it has.
                _ = Read(board, copy).ContinueWith(failed => _ = failed.Exception, TaskContinuationOptions.OnlyOnFaulted);
            }
            return current;
        }
        return await Read(board, copy);
    }

    /// <summary>The read in progress, or a new one; one at a time per board.</summary>
    private Task<BoardSnapshot> Read(Board board, Copy copy)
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

    private async Task<BoardSnapshot> ReadAsync(Board board, Copy copy)
    {
        await Task.Yield();
        var snapshot = await store.ReadBoardAsync(board, BoardSnapshot.MaxTop, clock.GetUtcNow());
        copy.Current = snapshot;
        return snapshot;
    }

    private sealed class Copy
    {
        public volatile BoardSnapshot? Current;
        public Task<BoardSnapshot>? Reading;
    }
}
