using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The accounts in one SQLite file (WAL, full sync). Reads run on pooled connections that each keep
/// their prepared SELECT; every write goes through the one writer connection.
/// </summary>
internal sealed class SqliteStore : IAccountStore
{
    internal const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS accounts (
            id       TEXT PRIMARY KEY NOT NULL,
            save     TEXT NOT NULL,
            coins    INTEGER NOT NULL,
            key_hash BLOB,
            key_used INTEGER NOT NULL DEFAULT 0
        );
        """;

    private readonly string _connectionString;
    private readonly ConcurrentBag<Reader> _readers = [];
    private readonly GroupCommitWriter _writer;

    public SqliteStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        SqliteFile.Prepare(path, setAside: false, TimeProvider.System);
        _writer = new GroupCommitWriter([new Lane(_connectionString)]);
    }

    /// <summary>Adds the device-key columns to a file made before them.</summary>
    internal static void Migrate(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM pragma_table_info('accounts') WHERE name = 'key_hash'";
        if ((long)command.ExecuteScalar()! > 0)
        {
            return;
        }
        command.CommandText = """
            BEGIN IMMEDIATE;
            ALTER TABLE accounts ADD COLUMN key_hash BLOB;
            ALTER TABLE accounts ADD COLUMN key_used INTEGER NOT NULL DEFAULT 0;
            COMMIT;
            """;
        command.ExecuteNonQuery();
    }

    public Task<StoredAccount?> FetchAsync(string id)
    {
        var reader = _readers.TryTake(out var pooled) ? pooled : new Reader(_connectionString);
        try
        {
            var account = reader.Fetch(id);
            _readers.Add(reader);
            return Task.FromResult(account);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    public Task<Registration> RegisterAsync(string id, string save, byte[]? keyHash) => _writer.RegisterAsync(id, save, keyHash);

    public Task<bool> UploadAsync(string id, string save, int coins, byte[]? presented, bool checkKey) =>
        _writer.UploadAsync(id, save, coins, presented, checkKey);

    public Task MarkKeyUsedAsync(string id, byte[] keyHash) => _writer.MarkKeyUsedAsync(id, keyHash);

    public Task<bool> IsReachableAsync(CancellationToken ct)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = AccountSql.Probe;
            command.ExecuteScalar();
            return Task.FromResult(true);
        }
        catch (SqliteException)
        {
            return Task.FromResult(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }
    }

    /// <summary>A read connection with its SELECT prepared once.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _fetch;

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            _fetch = _connection.CreateCommand();
            _fetch.CommandText = AccountSql.Fetch;
            _fetch.Parameters.Add("@id", SqliteType.Text);
            _fetch.Prepare();
        }

        public StoredAccount? Fetch(string id)
        {
            _fetch.Parameters[0].Value = id;
            using var row = _fetch.ExecuteReader();
            if (!row.Read())
            {
                return null;
            }
            return new StoredAccount(row.GetFieldValue<byte[]>(0), row.IsDBNull(1) ? null : (byte[])row.GetValue(1), row.GetInt64(2) != 0);
        }

        public void Dispose()
        {
            _fetch.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>The writer's own connection, its statements prepared once.</summary>
    private sealed class Lane : IWriteLane
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _register;
        private readonly SqliteCommand _replaceKey;
        private readonly SqliteCommand _uploadChecked;
        private readonly SqliteCommand _uploadUnchecked;
        private readonly SqliteCommand _markUsed;
        private SqliteTransaction? _transaction;

        public Lane(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            using (var pragmas = _connection.CreateCommand())
            {
                pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
                pragmas.ExecuteNonQuery();
            }
            _register = Prepare(AccountSql.Register);
            _replaceKey = Prepare(AccountSql.ReplaceUnusedKey);
            _uploadChecked = Prepare(AccountSql.UploadChecked);
            _uploadUnchecked = Prepare(AccountSql.UploadUnchecked);
            _markUsed = Prepare(AccountSql.MarkKeyUsed);
        }

        public Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            _transaction = _connection.BeginTransaction();
            foreach (var write in batch)
            {
                write.Result = write.Kind switch
                {
                    WriteKind.Register => Register(write),
                    WriteKind.Upload => Run(write.CheckKey ? _uploadChecked : _uploadUnchecked, write),
                    _ => Run(_markUsed, write),
                };
            }
            return Task.CompletedTask;
        }

        /// <summary>Commits on a pool thread, so the writer gathers the next batch while this one syncs.</summary>
        public Task CommitAsync() => Task.Run(() =>
        {
            _transaction!.Commit();
            _transaction.Dispose();
            _transaction = null;
        });

        public Task RollbackAsync()
        {
            using var transaction = _transaction;
            _transaction = null;
            transaction?.Rollback();
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            foreach (var command in new[] { _register, _replaceKey, _uploadChecked, _uploadUnchecked, _markUsed })
            {
                command.Dispose();
            }
            return _connection.DisposeAsync();
        }

        private int Register(Write write)
        {
            if (Run(_register, write) > 0)
            {
                return (int)Registration.Created;
            }
            return write.KeyHash is not null && Run(_replaceKey, write) > 0 ? (int)Registration.KeyReplaced : (int)Registration.Unchanged;
        }

        private int Run(SqliteCommand command, Write write)
        {
            command.Transaction = _transaction;
            foreach (SqliteParameter parameter in command.Parameters)
            {
                parameter.Value = parameter.ParameterName switch
                {
                    "@id" => write.Id,
                    "@save" => write.Save,
                    "@coins" => write.Coins,
                    _ => (object?)write.KeyHash ?? DBNull.Value,
                };
            }
            return command.ExecuteNonQuery();
        }

        private SqliteCommand Prepare(string sql)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, type) in new[] { ("@id", SqliteType.Text), ("@save", SqliteType.Text), ("@coins", SqliteType.Integer), ("@hash", SqliteType.Blob) })
            {
                if (sql.Contains(name, StringComparison.Ordinal))
                {
                    command.Parameters.Add(name, type);
                }
            }
            command.Prepare();
            return command;
        }
    }
}
