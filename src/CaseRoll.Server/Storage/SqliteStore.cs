using System.Collections.Concurrent;
using CaseRoll.Server.Leaderboard;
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

    // Without the boards' upkeep (the boards off) records go in without figures.
    public SqliteStore(string path, BoardUpkeep? board = null)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        SqliteFile.Prepare(path, setAside: false, TimeProvider.System);
        using (var connection = new SqliteConnection(_connectionString))
        {
            connection.Open();
            BoardBackfill.Run(connection, TimeProvider.System);
        }
        _writer = new GroupCommitWriter([new Lane(_connectionString, board is not null)], board);
    }

    /// <summary>
    /// Adds the device-key and board columns to a file made before them (a new file too), and the boards'
    /// indexes. The boards' columns come last, beside the end of the record and the coins, so an upload
    /// rewrites the same page of a large row as it would without them.
    /// </summary>
    internal static void Migrate(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        AddColumns(command, [("key_hash", "BLOB"), ("key_used", "INTEGER NOT NULL DEFAULT 0")]);
        AddColumns(command, BoardSql.Columns.Select(c => (c.Name, c.Sqlite)).ToArray());
        command.CommandText = BoardSql.Indexes;
        command.ExecuteNonQuery();
    }

    private static void AddColumns(SqliteCommand command, (string Name, string Type)[] columns)
    {
        command.CommandText = $"SELECT count(*) FROM pragma_table_info('accounts') WHERE name = '{columns[0].Name}'";
        if ((long)command.ExecuteScalar()! > 0)
        {
            return;
        }
        command.CommandText = $"BEGIN IMMEDIATE; {string.Concat(columns.Select(c => $"ALTER TABLE accounts ADD COLUMN {c.Name} {c.Type}; "))} COMMIT;";
        command.ExecuteNonQuery();
    }

    public Task<StoredAccount?> FetchAsync(string id) => Task.FromResult(Read(reader => reader.Fetch(id)));

    public Task<BoardPlayer?> BoardPlayerAsync(string id) => Task.FromResult(Read(reader => reader.BoardPlayer(id)));

    public Task<IReadOnlyDictionary<string, BoardPlayer>> BoardPlayersAsync(IReadOnlyCollection<string> ids) =>
        Task.FromResult(Read<IReadOnlyDictionary<string, BoardPlayer>>(reader =>
        {
            var players = new Dictionary<string, BoardPlayer>(ids.Count, StringComparer.Ordinal);
            foreach (var id in ids)
            {
                if (reader.BoardPlayer(id) is { } player)
                {
                    players[id] = player;
                }
            }
            return players;
        }));

    public Task<BoardSnapshot> ReadBoardAsync(Board board, int top, DateTimeOffset now) => Task.FromResult(Read(reader => reader.Board(board, top, now)));

    public Task<bool> SetOnBoardsAsync(string id, bool shown) => _writer.SetOnBoardsAsync(id, shown);

    /// <summary>Runs a read on a pooled connection; one that failed is closed rather than pooled again.</summary>
    private T Read<T>(Func<Reader, T> read)
    {
        var reader = _readers.TryTake(out var pooled) ? pooled : new Reader(_connectionString);
        try
        {
            var result = read(reader);
            _readers.Add(reader);
            return result;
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

    /// <summary>A read connection with its SELECTs prepared once.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _fetch;
        private SqliteCommand? _player;

        public Reader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            _fetch = ById(AccountSql.Fetch);
        }

        public BoardPlayer? BoardPlayer(string id)
        {
            _player ??= ById(BoardSql.Player);
            _player.Parameters[0].Value = id;
            using var row = _player.ExecuteReader();
            if (!row.Read())
            {
                return null;
            }
            return new BoardPlayer(row.IsDBNull(0) ? null : (byte[])row.GetValue(0), row.GetInt64(1) != 0, row.GetInt32(2), row.GetInt64(3), row.GetInt64(4), row.GetInt64(5));
        }

        /// <summary>The board's top and ladder from one read transaction, so the two agree.</summary>
        public BoardSnapshot Board(Board board, int top, DateTimeOffset now)
        {
            using var transaction = _connection.BeginTransaction(deferred: true);
            var rows = new List<BoardRow>(top);
            using (var command = _connection.CreateCommand())
            {
                command.CommandText = BoardSql.Top(board);
                command.Parameters.AddWithValue("@limit", top);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    rows.Add(new BoardRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
                }
            }
            var ladder = new List<(long, long)>();
            using (var command = _connection.CreateCommand())
            {
                command.CommandText = BoardSql.Ladder(board);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    ladder.Add((reader.GetInt64(0), reader.GetInt64(1)));
                }
            }
            transaction.Commit();
            return new BoardSnapshot(board, rows, ladder, now);
        }

        private SqliteCommand ById(string sql)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.Add("@id", SqliteType.Text);
            command.Prepare();
            return command;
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
            _player?.Dispose();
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
        private readonly SqliteCommand _hide;
        private readonly SqliteCommand _unhide;
        private readonly bool _board;
        private SqliteTransaction? _transaction;

        public Lane(string connectionString, bool board)
        {
            _board = board;
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            using (var pragmas = _connection.CreateCommand())
            {
                pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
                pragmas.ExecuteNonQuery();
            }
            _register = Prepare(board ? BoardSql.Register : AccountSql.Register);
            _replaceKey = Prepare(AccountSql.ReplaceUnusedKey);
            _uploadChecked = Prepare(board ? BoardSql.UploadChecked : AccountSql.UploadChecked);
            _uploadUnchecked = Prepare(board ? BoardSql.UploadUnchecked : AccountSql.UploadUnchecked);
            _markUsed = Prepare(AccountSql.MarkKeyUsed);
            _hide = Prepare(BoardSql.Hide);
            _unhide = Prepare(BoardSql.Unhide);
        }

        public Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            _transaction = _connection.BeginTransaction();
            foreach (var write in batch)
            {
                write.Result = write.Kind switch
                {
                    WriteKind.Register => Register(write),
                    WriteKind.Upload => Upload(write),
                    WriteKind.HideFromBoards => Run(_hide, write),
                    WriteKind.ShowOnBoards => Run(_unhide, write),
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
            foreach (var command in new[] { _register, _replaceKey, _uploadChecked, _uploadUnchecked, _markUsed, _hide, _unhide })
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

        /// <summary>An upload; with the boards on, the statement returns the rules' verdict when it stored the record.</summary>
        private int Upload(Write write)
        {
            var command = write.CheckKey ? _uploadChecked : _uploadUnchecked;
            if (!_board)
            {
                return Run(command, write);
            }
            Bind(command, write);
            if (command.ExecuteScalar() is not long verdict)
            {
                return 0;
            }
            write.Verdict = (int)verdict;
            return 1;
        }

        private int Run(SqliteCommand command, Write write)
        {
            Bind(command, write);
            return command.ExecuteNonQuery();
        }

        private void Bind(SqliteCommand command, Write write)
        {
            command.Transaction = _transaction;
            var board = write.Board;
            foreach (SqliteParameter parameter in command.Parameters)
            {
                parameter.Value = parameter.ParameterName switch
                {
                    "@id" => write.Id,
                    "@save" => write.Save,
                    "@coins" => write.Coins,
                    "@hash" => (object?)write.KeyHash ?? DBNull.Value,
                    _ => BoardSql.Parameter(parameter.ParameterName, write.Save, board),
                };
            }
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
            foreach (var (name, text) in BoardSql.Parameters)
            {
                if (sql.Contains(name, StringComparison.Ordinal))
                {
                    command.Parameters.Add(name, text ? SqliteType.Text : SqliteType.Integer);
                }
            }
            command.Prepare();
            return command;
        }
    }
}
