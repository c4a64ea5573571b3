using CaseRoll.Server.Leaderboard;

namespace CaseRoll.Server.Storage;

/// <summary>
/// Where the accounts live: one row per account key with its last save record, coin balance and,
/// for accounts that have one, the hash of their device key. Reads go straight to the store; every
/// write is acknowledged only once the transaction holding it has committed.
/// </summary>
internal interface IAccountStore : IAsyncDisposable
{
    /// <summary>The account as stored; null for an unknown account.</summary>
    Task<StoredAccount?> FetchAsync(string id);

    /// <summary>
    /// Creates the account with this record (and key hash, when given) unless it exists; an account
    /// whose key was never used takes the new hash in place of its old one.
    /// </summary>
    Task<Registration> RegisterAsync(string id, string save, byte[]? keyHash);

    /// <summary>
    /// Stores the record and balance, creating the account when needed. With <paramref name="checkKey"/>
    /// an account that has a key is written only when <paramref name="presented"/> is its hash, and the key
    /// counts as used; false when it was refused.
    /// </summary>
    Task<bool> UploadAsync(string id, string save, int coins, byte[]? presented, bool checkKey);

    /// <summary>Notes that the device has used this key, so registrations no longer replace it.</summary>
    Task MarkKeyUsedAsync(string id, byte[] keyHash);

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

/// <summary>What a registration did.</summary>
internal enum Registration
{
    /// <summary>The account is new.</summary>
    Created,

    /// <summary>The account existed with a key never used; it now has the new one.</summary>
    KeyReplaced,

    /// <summary>The account existed; nothing changed.</summary>
    Unchanged,
}
