using CaseRoll.Server.Leaderboard;

namespace CaseRoll.Server.Storage;

/// <summary>
/// Where the accounts live: one row per account key with its last save record, coin balance, when it was
/// made and, for accounts that have one, the hash of their device key. Reads go straight to the store;
/// every write is acknowledged only once the transaction holding it has committed. A store that cannot be
/// reached throws <see cref="StoreUnavailableException"/>.
/// </summary>
internal interface IAccountStore : IAsyncDisposable
{
    /// <summary>The account as stored; null for an unknown account.</summary>
    Task<StoredAccount?> FetchAsync(string id);

    /// <summary>The account's key (null when it has none), without its record; null for an unknown account.</summary>
    Task<AccountKey?> FindKeyAsync(string id);

    /// <summary>
    /// Creates the account with this record (UTF-8) and key hash, when given, unless it exists; an account made
    /// since <paramref name="reissueSince"/> whose key was never used takes the new hash in place of its old one.
    /// </summary>
    Task<Registration> RegisterAsync(string id, ReadOnlyMemory<byte> save, byte[]? keyHash, DateTimeOffset now, DateTimeOffset reissueSince);

    /// <summary>
    /// Stores the record (UTF-8) and balance. With <paramref name="checkKey"/> only an existing account is
    /// written, and one that has a key only when <paramref name="presented"/> is its hash (the key then counts
    /// as used); false when refused. Without it the account is made when needed.
    /// </summary>
    Task<bool> UploadAsync(string id, ReadOnlyMemory<byte> save, int coins, byte[]? presented, bool checkKey);

    /// <summary>Notes that the device has used this key, so registrations no longer replace it.</summary>
    Task MarkKeyUsedAsync(string id, byte[] keyHash);

    /// <summary>Gives the account a new, unused key in place of any it had; false for an unknown account.</summary>
    Task<bool> RekeyAsync(string id, byte[] keyHash);

    /// <summary>What a board request needs of the asking account; null for an unknown account.</summary>
    Task<BoardPlayer?> BoardPlayerAsync(string id);

    /// <summary>What board requests need of many asking accounts, read together; unknown accounts are left out.</summary>
    Task<IReadOnlyDictionary<string, BoardPlayer>> BoardPlayersAsync(IReadOnlyCollection<string> ids);

    /// <summary>The board as the store holds it now: its first <paramref name="top"/> rows and how many accounts hold each score.</summary>
    Task<BoardSnapshot> ReadBoardAsync(Board board, int top, DateTimeOffset now);

    /// <summary>Takes an account off the boards (or puts it back); false for an unknown account.</summary>
    Task<bool> SetOnBoardsAsync(string id, bool shown);

    /// <summary>Whether the store answers a trivial query.</summary>
    Task<bool> IsReachableAsync(CancellationToken ct);
}

/// <summary>An account's row; the record as its UTF-8 bytes, sent on as they are.</summary>
internal sealed record StoredAccount(byte[] Save, byte[]? KeyHash, bool KeyUsed);

/// <summary>An account's key hash; null when the account has none.</summary>
internal sealed record AccountKey(byte[]? Hash);

/// <summary>What a registration did.</summary>
internal enum Registration
{
    /// <summary>The account is new.</summary>
    Created,

    /// <summary>The account existed, new enough and with a key never used; it now has the new one.</summary>
    KeyReplaced,

    /// <summary>The account existed; nothing changed.</summary>
    Unchanged,
}
