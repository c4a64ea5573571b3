namespace CaseRoll.Server.Storage;

/// <summary>The statements both stores run; parameters are named alike in SQLite and PostgreSQL.</summary>
internal static class AccountSql
{
    public const string Fetch = "SELECT save, key_hash, key_used FROM accounts WHERE id = @id";

    public const string Register = """
        INSERT INTO accounts (id, save, coins, key_hash, key_used) VALUES (@id, @save, 0, @hash, false)
        ON CONFLICT (id) DO NOTHING
        """;

    public const string ReplaceUnusedKey = "UPDATE accounts SET key_hash = @hash WHERE id = @id AND key_hash IS NOT NULL AND NOT key_used";

    /// <summary>An upload; an account with a key is written only when the presented hash is its own.</summary>
    public const string UploadChecked = """
        INSERT INTO accounts (id, save, coins, key_hash, key_used) VALUES (@id, @save, @coins, NULL, false)
        ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins, key_used = accounts.key_hash IS NOT NULL
        WHERE accounts.key_hash IS NULL OR accounts.key_hash = @hash
        """;

    /// <summary>An upload on a server that checks no keys.</summary>
    public const string UploadUnchecked = """
        INSERT INTO accounts (id, save, coins, key_hash, key_used) VALUES (@id, @save, @coins, NULL, false)
        ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins
        """;

    public const string MarkKeyUsed = "UPDATE accounts SET key_used = true WHERE id = @id AND key_hash = @hash";

    public const string Probe = "SELECT count(*) FROM accounts WHERE id = ''";
}
