using Microsoft.Data.Sqlite;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The SQLite file of accounts: one row per account key with its last save record and coin balance.
/// Reads use pooled connections; all writes go through the one <see cref="SaveWriter"/>.
/// </summary>
internal sealed class Database : IDisposable
{
    internal const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS accounts (
            id    TEXT PRIMARY KEY NOT NULL,
            save  TEXT NOT NULL,
            coins INTEGER NOT NULL
        );
        """;

    private readonly string _pooled;

    public Database(string path)
    {
        SqliteFile.Prepare(path, setAside: false, TimeProvider.System);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        };
        _pooled = builder.ToString();
        builder.Pooling = false;
        WriterConnectionString = builder.ToString();

        using var connection = OpenPooled();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    /// <summary>A connection string for the writer's own, unpooled connection.</summary>
    public string WriterConnectionString { get; }

    /// <summary>The account's last save record; null for an unknown account.</summary>
    public string? FetchSave(string id)
    {
        using var connection = OpenPooled();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT save FROM accounts WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteScalar() as string;
    }

    /// <summary>Closes the idle pooled connections, so the file is let go once the server stops.</summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(_pooled);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteConnection OpenPooled()
    {
        var connection = new SqliteConnection(_pooled);
        connection.Open();
        return connection;
    }
}
