using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CaseRoll.Server.Storage;

/// <summary>Checks that the accounts file opens as ours before the server serves from it.</summary>
internal static class SqliteFile
{
    /// <summary>
    /// Opens the file (creating it when missing) and checks it. A damaged file fails with a clear
    /// message, or, when <paramref name="setAside"/> is set, is moved aside for a fresh one; then the
    /// new name is returned.
    /// </summary>
    public static string? Prepare(string path, bool setAside, TimeProvider clock)
    {
        var problem = Check(path, thorough: setAside);
        if (problem is null)
        {
            return null;
        }
        if (!setAside)
        {
            throw new InvalidOperationException($"The accounts database \"{path}\" cannot be opened: {problem.Message}", problem);
        }
        var aside = $"{path}.damaged-{clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        Move(path, aside);
        // A journal left beside a damaged file belongs to it, not to the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix, overwrite: true);
            }
        }
        if (Check(path, thorough: true) is { } again)
        {
            throw new InvalidOperationException($"The accounts database \"{path}\" cannot be made anew: {again.Message}", again);
        }
        return aside;
    }

    private static void Move(string path, string aside)
    {
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside, overwrite: true);
        }
    }

    /// <summary>Null when the file opens, takes the schema and reads back; else what went wrong.</summary>
    private static Exception? Check(string path, bool thorough)
    {
        if (Directory.Exists(path))
        {
            return new IOException("a folder is in its place");
        }
        var text = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        try
        {
            using var connection = new SqliteConnection(text);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA busy_timeout = 10000; " + SqliteStore.Schema;
            command.ExecuteNonQuery();
            SqliteStore.Migrate(connection);
            if (thorough)
            {
                // Damage past the first pages only shows when the pages are read.
                command.CommandText = "PRAGMA quick_check";
                var verdict = command.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    return new InvalidDataException($"the integrity check says \"{verdict}\"");
                }
            }
            command.CommandText = "SELECT id, save, coins, key_hash, key_used, created_ms FROM accounts LIMIT 0";
            command.ExecuteScalar();
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 14 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_CANTOPEN, SQLITE_NOTADB.
            return e;
        }
        catch (SqliteException e) when (e.Message.Contains("no such column", StringComparison.Ordinal))
        {
            return e;
        }
    }
}
