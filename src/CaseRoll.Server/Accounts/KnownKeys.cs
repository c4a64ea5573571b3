using System.Collections.Concurrent;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Accounts;

/// <summary>
/// The key hashes of accounts seen lately, so an upload's key is checked before its account's upload
/// allowance is touched without a read of its own. A hash that does not match is looked up again in the
/// store before the upload is refused (another server may have issued a new key meanwhile); the upload's
/// own statement checks the key once more. Only accounts that exist are kept, each for a few minutes.
/// </summary>
internal sealed class KnownKeys(IAccountStore store, TimeProvider clock)
{
    private const int Capacity = 200_000;
    private static readonly TimeSpan Keep = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, (byte[]? Hash, DateTimeOffset Until)> _seen = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the account exists, and whether the presented hash opens it (always, for an account without a
    /// key); read from the store when not known or when the known hash does not match.
    /// </summary>
    public async Task<(bool Exists, bool Opens)> CheckAsync(string id, byte[]? presented)
    {
        if (_seen.TryGetValue(id, out var seen) && seen.Until > clock.GetUtcNow() && Opens(seen.Hash, presented))
        {
            return (true, true);
        }
        var key = await store.FindKeyAsync(id);
        if (key is null)
        {
            Forget(id);
            return (false, false);
        }
        Remember(id, key.Hash);
        return (true, Opens(key.Hash, presented));
    }

    public void Remember(string id, byte[]? hash)
    {
        var now = clock.GetUtcNow();
        // Most requests find their account known and fresh: a read, no write, no lock.
        if (_seen.TryGetValue(id, out var seen) && seen.Until - Keep / 2 > now && SameHash(seen.Hash, hash))
        {
            return;
        }
        if (_seen.TryAdd(id, (hash, now + Keep)))
        {
            if (Interlocked.Increment(ref _count) > Capacity)
            {
                // Crude but bounded: the next requests read their accounts again.
                _seen.Clear();
                Interlocked.Exchange(ref _count, 0);
            }
            return;
        }
        _seen[id] = (hash, now + Keep);
    }

    public void Forget(string id)
    {
        if (_seen.TryRemove(id, out _))
        {
            Interlocked.Decrement(ref _count);
        }
    }

    // Counted apart: the dictionary's own count takes every one of its locks.
    private int _count;

    private static bool SameHash(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    private static bool Opens(byte[]? hash, byte[]? presented) => hash is null || DeviceKeys.Matches(presented, hash);
}
