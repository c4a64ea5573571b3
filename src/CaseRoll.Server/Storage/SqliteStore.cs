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
            key_used INTEGER NOT NULL DEFAULT 0,
            created_ms INTEGER
        );
        """;

    /// <summary>The record's UTF-8 bytes bound as they are and stored as text (the file's own encoding).</summary>
    private const string SaveText = "CAST(@save AS TEXT)";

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

    /// <summary>Adds the device-key and creation columns to a file made before them.</summary>
    internal static void Migrate(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        foreach (var (column, add) in new[]
        {
            ("key_hash", "ALTER TABLE accounts ADD COLUMN key_hash BLOB; ALTER TABLE accounts ADD COLUMN key_used INTEGER NOT NULL DEFAULT 0;"),
            ("created_ms", "ALTER TABLE accounts ADD COLUMN created_ms INTEGER;"),
        })
        {
            command.CommandText = $"SELECT count(*) FROM pragma_table_info('accounts') WHERE name = '{column}'";
            if ((long)command.ExecuteScalar()! == 0)
            {
                command.CommandText = $"BEGIN IMMEDIATE; {add} COMMIT;";
                command.ExecuteNonQuery();
            }
        }
    }

    public Task<StoredAccount?> FetchAsync(string id) => Task.FromResult(Read(reader => reader.Fetch(id)));

    public Task<AccountKey?> FindKeyAsync(string id) => Task.FromResult(Read(reader => reader.FindKey(id)));

    private T Read<T>(Func<Reader, T> read)
    {
        Reader? reader = null;
        try
        {
            reader = _readers.TryTake(out var pooled) ? pooled : new Reader(_connectionString);
            var result = read(reader);
            _readers.Add(reader);
            return result;
        }
        catch (SqliteException e)
        {
            reader?.Dispose();
            throw new StoreUnavailableException(e);
        }
    }

    public Task<Registration> RegisterAsync(string id, byte[] save, byte[]? keyHash, DateTimeOffset now, DateTimeOffset reissueSince) =>
        _writer.RegisterAsync(id, save, keyHash, now, reissueSince);

    public Task<bool> UploadAsync(string id, byte[] save, int coins, byte[]? presented, bool checkKey) =>
        _writer.UploadAsync(id, save, coins, presented, checkKey);

    public Task MarkKeyUsedAsync(string id, byte[] keyHash) => _writer.MarkKeyUsedAsync(id, keyHash);

    public Task<bool> RekeyAsync(string id, byte[] keyHash) => _writer.RekeyAsync(id, keyHash);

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

    /// <summary>A read connection with its SELECTs prepared once.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _fetch;
        private readonly SqliteCommand _findKey;

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            _fetch = Prepare(AccountSql.Fetch);
            _findKey = Prepare(AccountSql.FindKey);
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

        public AccountKey? FindKey(string id)
        {
            _findKey.Parameters[0].Value = id;
            using var row = _findKey.ExecuteReader();
            return row.Read() ? new AccountKey(row.IsDBNull(0) ? null : (byte[])row.GetValue(0)) : null;
        }

        public void Dispose()
        {
            _fetch.Dispose();
            _findKey.Dispose();
            _connection.Dispose();
        }

        private SqliteCommand Prepare(string sql)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.Add("@id", SqliteType.Text);
            command.Prepare();
            return command;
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
        private readonly SqliteCommand _rekey;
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
            _register = Prepare(AccountSql.Register.WithSaveAs(SaveText));
            _replaceKey = Prepare(AccountSql.ReplaceUnusedKey);
            _uploadChecked = Prepare(AccountSql.UploadChecked.WithSaveAs(SaveText));
            _uploadUnchecked = Prepare(AccountSql.UploadUnchecked.WithSaveAs(SaveText));
            _markUsed = Prepare(AccountSql.MarkKeyUsed);
            _rekey = Prepare(AccountSql.Rekey);
        }

        public Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            try
            {
                _transaction = _connection.BeginTransaction();
                foreach (var write in batch)
                {
                    write.Result = write.Kind switch
                    {
                        WriteKind.Register => Register(write),
                        WriteKind.Upload => Run(write.CheckKey ? _uploadChecked : _uploadUnchecked, write),
                        WriteKind.Rekey => Run(_rekey, write),
                        _ => Run(_markUsed, write),
                    };
                }
            }
            catch (SqliteException e)
            {
                throw new StoreUnavailableException(e);
            }
            return Task.CompletedTask;
        }

        /// <summary>Commits on a pool thread, so the writer gathers the next batch while this one syncs.</summary>
        public Task CommitAsync() => Task.Run(() =>
        {
            try
            {
                _transaction!.Commit();
            }
            catch (SqliteException e)
            {
                throw new StoreUnavailableException(e);
            }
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
            foreach (var command in new[] { _register, _replaceKey, _uploadChecked, _uploadUnchecked, _markUsed, _rekey })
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
                    "@now" => write.Now,
                    "@since" => write.Since,
                    _ => (object?)write.KeyHash ?? DBNull.Value,
                };
            }
            return command.ExecuteNonQuery();
        }

        private SqliteCommand Prepare(string sql)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, type) in new[] { ("@id", SqliteType.Text), ("@save", SqliteType.Blob), ("@coins", SqliteType.Integer), ("@hash", SqliteType.Blob), ("@now", SqliteType.Integer), ("@since", SqliteType.Integer) })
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
