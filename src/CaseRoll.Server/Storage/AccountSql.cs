namespace CaseRoll.Server.Storage;

/// <summary>
/// The statements both stores run; parameters are named alike in SQLite and PostgreSQL. The record comes as
/// its UTF-8 bytes, which each store turns into its text in place of "@save" (<see cref="WithSaveAs"/>).
/// </summary>
internal static class AccountSql
{
    public const string Fetch = "SELECT save, key_hash, key_used FROM accounts WHERE id = @id";

    public const string FindKey = "SELECT key_hash FROM accounts WHERE id = @id";

    public const string Register = """
        INSERT INTO accounts (id, save, coins, key_hash, key_used, created_ms) VALUES (@id, @save, 0, @hash, false, @now)
        ON CONFLICT (id) DO NOTHING
        """;

    /// <summary>A lost reply's key replaced: only while unused, and only for an account made since @since.</summary>
    public const string ReplaceUnusedKey = """
        UPDATE accounts SET key_hash = @hash
        WHERE id = @id AND key_hash IS NOT NULL AND NOT key_used AND created_ms >= @since
        """;

    /// <summary>An upload checked against the key: an existing account, written only when it has no key or the presented hash is its own.</summary>
    public const string UploadChecked = """
        UPDATE accounts SET save = @save, coins = @coins, key_used = key_hash IS NOT NULL
        WHERE id = @id AND (key_hash IS NULL OR key_hash = @hash)
        """;

    /// <summary>An upload on a server that checks no keys.</summary>
    public const string UploadUnchecked = """
        INSERT INTO accounts (id, save, coins, key_hash, key_used) VALUES (@id, @save, @coins, NULL, false)
        ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins
        """;

    public const string MarkKeyUsed = "UPDATE accounts SET key_used = true WHERE id = @id AND key_hash = @hash";

    public const string Rekey = "UPDATE accounts SET key_hash = @hash, key_used = false WHERE id = @id";

    public const string Probe = "SELECT count(*) FROM accounts WHERE id = ''";

    /// <summary>The statement with the record's bytes turned into the store's text by <paramref name="text"/>.</summary>
    public static string WithSaveAs(this string sql, string text) => sql.Replace("@save", text, StringComparison.Ordinal);
}
