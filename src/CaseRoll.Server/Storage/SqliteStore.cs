using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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

    public Task<Registration> RegisterAsync(string id, ReadOnlyMemory<byte> save, byte[]? keyHash, DateTimeOffset now, DateTimeOffset reissueSince) =>
        _writer.RegisterAsync(id, save, keyHash, now, reissueSince);

    public Task<bool> UploadAsync(string id, ReadOnlyMemory<byte> save, int coins, byte[]? presented, bool checkKey) =>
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

    /// <summary>
    /// The writer's own connection, its statements prepared once. They run on the connection's SQLite handle
    /// itself, so a record is bound straight from the memory it was decoded into, never copied into an array.
    /// </summary>
    private sealed class Lane : IWriteLane
    {
        private const int Done = 101;

        private readonly SqliteConnection _connection;
        private readonly sqlite3 _db;
        private readonly Statement _register;
        private readonly Statement _replaceKey;
        private readonly Statement _uploadChecked;
        private readonly Statement _uploadUnchecked;
        private readonly Statement _markUsed;
        private readonly Statement _rekey;

        public Lane(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            using (var pragmas = _connection.CreateCommand())
            {
                pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
                pragmas.ExecuteNonQuery();
            }
            _db = _connection.Handle!;
            _register = new Statement(_db, AccountSql.Register.WithSaveAs(SaveText));
            _replaceKey = new Statement(_db, AccountSql.ReplaceUnusedKey);
            _uploadChecked = new Statement(_db, AccountSql.UploadChecked.WithSaveAs(SaveText));
            _uploadUnchecked = new Statement(_db, AccountSql.UploadUnchecked.WithSaveAs(SaveText));
            _markUsed = new Statement(_db, AccountSql.MarkKeyUsed);
            _rekey = new Statement(_db, AccountSql.Rekey);
        }

        public Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            try
            {
                Exec("BEGIN");
                foreach (var write in batch)
                {
                    write.Result = write.Kind switch
                    {
                        WriteKind.Register => Register(write),
                        WriteKind.Upload => (write.CheckKey ? _uploadChecked : _uploadUnchecked).Run(write),
                        WriteKind.Rekey => _rekey.Run(write),
                        _ => _markUsed.Run(write),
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
                Exec("COMMIT");
            }
            catch (SqliteException e)
            {
                throw new StoreUnavailableException(e);
            }
        });

        public Task RollbackAsync()
        {
            if (raw.sqlite3_get_autocommit(_db) == 0)
            {
                Exec("ROLLBACK");
            }
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            foreach (var statement in new[] { _register, _replaceKey, _uploadChecked, _uploadUnchecked, _markUsed, _rekey })
            {
                statement.Dispose();
            }
            return _connection.DisposeAsync();
        }

        private int Register(Write write)
        {
            if (_register.Run(write) > 0)
            {
                return (int)Registration.Created;
            }
            return write.KeyHash is not null && _replaceKey.Run(write) > 0 ? (int)Registration.KeyReplaced : (int)Registration.Unchanged;
        }

        private void Exec(string sql) => SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(_db, sql), _db);

        /// <summary>One prepared statement with its parameters found by name once.</summary>
        private sealed class Statement : IDisposable
        {
            private readonly sqlite3 _db;
            private readonly sqlite3_stmt _statement;
            private readonly (int Id, int Save, int Coins, int Hash, int Now, int Since) _at;

            public Statement(sqlite3 db, string sql)
            {
                _db = db;
                SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, sql, out _statement), db);
                int At(string name) => raw.sqlite3_bind_parameter_index(_statement, name);
                _at = (At("@id"), At("@save"), At("@coins"), At("@hash"), At("@now"), At("@since"));
            }

            /// <summary>Runs the statement for the write; the rows it changed.</summary>
            public int Run(Write write)
            {
                try
                {
                    raw.sqlite3_bind_text(_statement, _at.Id, write.Id);
                    if (_at.Save > 0)
                    {
                        // An empty span would bind as NULL; the empty record is an empty text.
                        var rc = write.Save.IsEmpty
                            ? raw.sqlite3_bind_zeroblob(_statement, _at.Save, 0)
                            : raw.sqlite3_bind_blob(_statement, _at.Save, write.Save.Span);
                        SqliteException.ThrowExceptionForRC(rc, _db);
                    }
                    if (_at.Coins > 0)
                    {
                        raw.sqlite3_bind_int(_statement, _at.Coins, write.Coins);
                    }
                    if (_at.Hash > 0)
                    {
                        _ = write.KeyHash is { } hash ? raw.sqlite3_bind_blob(_statement, _at.Hash, hash) : raw.sqlite3_bind_null(_statement, _at.Hash);
                    }
                    if (_at.Now > 0)
                    {
                        raw.sqlite3_bind_int64(_statement, _at.Now, write.Now);
                    }
                    if (_at.Since > 0)
                    {
                        raw.sqlite3_bind_int64(_statement, _at.Since, write.Since);
                    }
                    var step = raw.sqlite3_step(_statement);
                    if (step != Done)
                    {
                        SqliteException.ThrowExceptionForRC(step, _db);
                    }
                    return raw.sqlite3_changes(_db);
                }
                finally
                {
                    raw.sqlite3_reset(_statement);
                    raw.sqlite3_clear_bindings(_statement);
                }
            }

            public void Dispose() => _statement.Dispose();
        }
    }
}
