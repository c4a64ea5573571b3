/*
 * Serves account reads and writes from one SQLite file by two separate paths. A read goes through
 * Read, which borrows an idle Reader or opens one, runs the query on the caller's thread and puts
 * the Reader back. A write is handed to the GroupCommitWriter, which is given a Lane: ExecuteAsync
 * opens a transaction and runs a batch in it, and CommitAsync or RollbackAsync ends it. The
 * constructor readies the file before the Lane prepares statements against its columns. SQLite
 * errors in reads, batches and commits surface as StoreUnavailableException.
 */
using System.Collections.Concurrent;
using CaseRoll.Server.Leaderboard;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The accounts in one SQLite file (WAL, full sync). Reads run on pooled connections that each keep
/// their prepared SELECT; every write goes through the one writer connection.
/// </summary>
internal sealed class SqliteStore : IAccountStore
{
    /// <summary>
    /// An existing accounts table is left as it is, whatever columns it has, so Migrate must run
    /// after this; SqliteFile does both in that order. The board columns are not listed here, so a
    /// new file gets them from Migrate too. WAL mode is kept in the file itself, which is why later
    /// connections do not set it.
    /// </summary>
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
    /// <summary>
    /// Holds idle readers only. One in use is out of the bag, so two threads never share a
    /// connection, and the bag grows to the highest number of reads that ran at once.
    /// </summary>
    private readonly ConcurrentBag<Reader> _readers = [];
    private readonly GroupCommitWriter _writer;

    // Without the boards' upkeep (the boards off) records go in without figures.
    public SqliteStore(string path, BoardUpkeep? board = null)
    {
        // ReadWrite does not create a missing file: SqliteFile.Prepare has to make it first, and a
        // file that vanishes later gives an error instead of an empty database. The full path
        // keeps later connections on the same file if the working directory changes. Pooling is
        // off because _readers does that job, and disposing a connection then really closes it.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        // Must come before anything else opens the file: it creates it, applies Schema and calls
        // Migrate. As setAside is false, a damaged file makes this constructor throw and is left
        // where it is.
        SqliteFile.Prepare(path, setAside: false, TimeProvider.System);
        using (var connection = new SqliteConnection(_connectionString))
        {
            connection.Open();
            BoardBackfill.Run(connection, TimeProvider.System);
        }
        // The flag tells the Lane which SQL to prepare, so it must agree with whether the writer
        // gets a board; both come from the same argument.
        _writer = new GroupCommitWriter([new Lane(_connectionString, board is not null)], board);
    }

    /// <summary>
    /// Adds the device-key, creation and board columns to a file made before them (a new file too), and the
    /// boards' indexes. The boards' columns come last, beside the end of the record and the coins, so an upload
    /// rewrites the same page of a large row as it would without them.
    /// </summary>
    internal static void Migrate(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // The first name of each pair stands for its whole group: if that column is missing, the
        // entire group is added. A file with key_hash but no created_ms skips the first entry and
        // runs the second. A column added to an existing group would therefore never reach files
        // that already have the group's first column; it needs an entry of its own.
        foreach (var (column, add) in new[]
        {
            ("key_hash", "ALTER TABLE accounts ADD COLUMN key_hash BLOB; ALTER TABLE accounts ADD COLUMN key_used INTEGER NOT NULL DEFAULT 0;"),
            ("created_ms", "ALTER TABLE accounts ADD COLUMN created_ms INTEGER;"),
            (BoardSql.Columns[0].Name, string.Concat(BoardSql.Columns.Select(c => $"ALTER TABLE accounts ADD COLUMN {c.Name} {c.Sqlite}; "))),
        })
        {
            command.CommandText = $"SELECT count(*) FROM pragma_table_info('accounts') WHERE name = '{column}'";
            if ((long)command.ExecuteScalar()! == 0)
            {
                // One transaction per group, so a crash midway leaves none of its columns and the
                // test on the first column stays true for the rest.
                command.CommandText = $"BEGIN IMMEDIATE; {add} COMMIT;";
                command.ExecuteNonQuery();
            }
        }
        // Comes after the columns the indexes are built on. It runs on every call, so the SQL must
        // also succeed on a file that already has the indexes.
        command.CommandText = BoardSql.Indexes;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The query has finished before the task is made, so this and the other reads block the
    /// caller, and a failure is thrown by the call itself, not held in the task.
    /// </summary>
    public Task<StoredAccount?> FetchAsync(string id) => Task.FromResult(Read(reader => reader.Fetch(id)));

    public Task<AccountKey?> FindKeyAsync(string id) => Task.FromResult(Read(reader => reader.FindKey(id)));

    public Task<BoardPlayer?> BoardPlayerAsync(string id) => Task.FromResult(Read(reader => reader.BoardPlayer(id)));

    /// <summary>
    /// Ids without an account are left out of the result, so it can be smaller than the request; a
    /// repeated id gives one entry. One Reader serves all lookups, but each is a read of its own,
    /// so entries may come from slightly different moments.
    /// </summary>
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

    private T Read<T>(Func<Reader, T> read)
    {
        Reader? reader = null;
        try
        {
            reader = _readers.TryTake(out var pooled) ? pooled : new Reader(_connectionString);
            var result = read(reader);
            // From here another thread may take the reader, so the callback must return finished
            // values and nothing that still reads from the connection.
            _readers.Add(reader);
            return result;
        }
        catch (SqliteException e)
        {
            // A reader that failed is closed, not put back, so the next read starts on a fresh
            // connection. It is null when opening the connection was what failed.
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
            // A new connection, not a pooled Reader, so the probe also tests that the file can be
            // opened now; a reader opened earlier could go on working after the file was moved
            // away.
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
        // The writer goes first. After it only the readers lying in the bag are closed, so reads
        // should have ended before this is called.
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
        private SqliteCommand? _player;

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
            // Columns are taken by position, so this depends on the order in AccountSql.Fetch: 0
            // must not be NULL, 1 may be, and 2 counts as true when it is not 0.
            return new StoredAccount(row.GetFieldValue<byte[]>(0), row.IsDBNull(1) ? null : (byte[])row.GetValue(1), row.GetInt64(2) != 0);
        }

        public AccountKey? FindKey(string id)
        {
            _findKey.Parameters[0].Value = id;
            using var row = _findKey.ExecuteReader();
            // Three answers: null when there is no account, an AccountKey holding null when the
            // account has no key hash, and an AccountKey with the hash otherwise.
            return row.Read() ? new AccountKey(row.IsDBNull(0) ? null : (byte[])row.GetValue(0)) : null;
        }

        public BoardPlayer? BoardPlayer(string id)
        {
            // Prepared on first use, so a Reader that never looks up a board player does not pay
            // for it.
            _player ??= Prepare(BoardSql.Player);
            _player.Parameters[0].Value = id;
            using var row = _player.ExecuteReader();
            if (!row.Read())
            {
                return null;
            }
            // Read by position in the order of BoardSql.Player; only column 0 may be NULL.
            return new BoardPlayer(row.IsDBNull(0) ? null : (byte[])row.GetValue(0), row.GetInt64(1) != 0, row.GetInt32(2), row.GetInt64(3), row.GetInt64(4), row.GetInt64(5));
        }

        /// <summary>The board's top and ladder from one read transaction, so the two agree.</summary>
        public BoardSnapshot Board(Board board, int top, DateTimeOffset now)
        {
            // Deferred, so no write lock is asked for. The snapshot starts with the first SELECT,
            // and under WAL the writer can commit between the two queries without the second one
            // seeing it.
            using var transaction = _connection.BeginTransaction(deferred: true);
            var rows = new List<BoardRow>(top);
            using (var command = _connection.CreateCommand())
            {
                // The SQL depends on the board, so this command and the ladder's are built per
                // call, not kept prepared like the lookups.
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

        public void Dispose()
        {
            _fetch.Dispose();
            _findKey.Dispose();
            _player?.Dispose();
            _connection.Dispose();
        }

        private SqliteCommand Prepare(string sql)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            // The single parameter, which is why the lookups can set Parameters[0] without
            // searching by name. A statement needing more cannot be made here.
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
        /// <summary>
        /// Results of sqlite3_step: Row means a row is ready to read, Done that the statement has
        /// run to its end.
        /// </summary>
        private const int Row = 100;
        private const int Done = 101;

        private readonly SqliteConnection _connection;
        private readonly sqlite3 _db;
        private readonly Statement _register;
        private readonly Statement _replaceKey;
        private readonly Statement? _uploadChecked;
        private readonly Statement _uploadUnchecked;
        private readonly Statement _markUsed;
        private readonly Statement _rekey;
        private readonly Statement _hide;
        private readonly Statement _unhide;
        private readonly bool _board;
        /// <summary>
        /// Set exactly when _board is true, just as _uploadChecked is set exactly when it is false;
        /// the null-forgiving calls in Upload and UploadMoved rely on that.
        /// </summary>
        private readonly Statement? _lastFigures;
        /// <summary>
        /// Upload statements by what they write: whether rank, cases and value moved, the new state
        /// or null when it stays, and the verdict. Filled by UploadMoved as combinations turn up
        /// and kept until the Lane is disposed.
        /// </summary>
        private readonly Dictionary<(bool, bool, bool, int?, int), Statement> _uploadsMoved = [];
        /// <summary>
        /// One buffer for the last figures of whichever upload is running, its length being the
        /// number of columns read. Sharing it works because the writes of a batch run one after
        /// another.
        /// </summary>
        private readonly long[] _last = new long[7];

        public Lane(string connectionString, bool board)
        {
            _board = board;
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            using (var pragmas = _connection.CreateCommand())
            {
                // Both settings belong to the connection and are not stored in the file, so they
                // are set on each open. The timeout is in milliseconds: a lock held elsewhere is
                // waited for up to 10 seconds before the statement fails.
                pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
                pragmas.ExecuteNonQuery();
            }
            // The handle exists only once the connection is open, and the connection owns it.
            // Transactions run on it by plain SQL, so SqliteConnection does not know of them.
            _db = _connection.Handle!;
            _register = new Statement(_db, (board ? BoardSql.Register : AccountSql.Register).WithSaveAs(SaveText));
            _replaceKey = new Statement(_db, AccountSql.ReplaceUnusedKey);
            // With the boards on, a checked upload reads the last figures and writes what moved (UploadMoved).
            _uploadChecked = board ? null : new Statement(_db, AccountSql.UploadChecked.WithSaveAs(SaveText));
            _uploadUnchecked = new Statement(_db, (board ? BoardSql.UploadUnchecked : AccountSql.UploadUnchecked).WithSaveAs(SaveText));
            _markUsed = new Statement(_db, AccountSql.MarkKeyUsed);
            _rekey = new Statement(_db, AccountSql.Rekey);
            _hide = new Statement(_db, BoardSql.Hide);
            _unhide = new Statement(_db, BoardSql.Unhide);
            if (board)
            {
                _lastFigures = new Statement(_db, BoardSql.LastFigures);
            }
        }

        /// <summary>
        /// Leaves the transaction open both on success and after an exception, so a call must be
        /// followed by CommitAsync or RollbackAsync. The results set on the writes hold only once
        /// the commit has succeeded.
        /// </summary>
        public Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            try
            {
                Exec("BEGIN");
                foreach (var write in batch)
                {
                    // For a registration the result is a Registration value; for the other kinds
                    // it is the number of rows changed. The last arm takes every kind not named
                    // above it, so a new WriteKind needs an arm of its own or it runs as a key
                    // marking.
                    write.Result = write.Kind switch
                    {
                        WriteKind.Register => Register(write),
                        WriteKind.Upload => Upload(write),
                        WriteKind.Rekey => _rekey.Run(write),
                        WriteKind.HideFromBoards => _hide.Run(write),
                        WriteKind.ShowOnBoards => _unhide.Run(write),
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
                // The next batch may be gathered during this but not executed: it would use the
                // same handle, where BEGIN fails while a transaction is open.
                Exec("COMMIT");
            }
            catch (SqliteException e)
            {
                throw new StoreUnavailableException(e);
            }
        });

        public Task RollbackAsync()
        {
            // Autocommit is 0 only inside a transaction. SQLite ends the transaction itself after
            // some errors, such as a full disk, and BEGIN may have failed to start one; ROLLBACK
            // would then be an error of its own.
            if (raw.sqlite3_get_autocommit(_db) == 0)
            {
                Exec("ROLLBACK");
            }
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            // Statements are finalised before the connection they were prepared on closes. The
            // null entries are those the board setting left out.
            foreach (var statement in new[] { _register, _replaceKey, _uploadChecked, _uploadUnchecked, _markUsed, _rekey, _hide, _unhide, _lastFigures }
                .Concat(_uploadsMoved.Values))
            {
                statement?.Dispose();
            }
            return _connection.DisposeAsync();
        }

        private int Register(Write write)
        {
            // Tried in order: a changed row here means Created. With 0 rows the second statement
            // runs, but only if a key hash came with the write; 1 row from it means KeyReplaced,
            // while 0 rows or no hash means Unchanged.
            if (_register.Run(write) > 0)
            {
                return (int)Registration.Created;
            }
            return write.KeyHash is not null && _replaceKey.Run(write) > 0 ? (int)Registration.KeyReplaced : (int)Registration.Unchanged;
        }

        /// <summary>An upload; with the boards on, the rules' verdict is set on the write when it stored the record.</summary>
        private int Upload(Write write)
        {
            if (write.CheckKey)
            {
                return _board ? UploadMoved(write) : _uploadChecked!.Run(write);
            }
            var changed = _uploadUnchecked.Run(write, out var returned);
            if (_board && changed > 0)
            {
                // Here the SQL works out the verdict and returns it as its first column; no
                // returned row counts as 0. UploadMoved gets its verdict in C# instead.
                write.Verdict = (int)(returned ?? 0);
            }
            return changed;
        }

        /// <summary>
        /// A checked upload with the boards on, written as the one statement would write it but naming only the
        /// boards whose figures moved, so an unmoved board's index is left alone: the account's last figures are
        /// read first, in the same transaction.
        /// </summary>
        private int UploadMoved(Write write)
        {
            // No row, or a key that does not open it, reads as all zeros.
            _lastFigures!.Run(write, _last);
            // Every checked upload must carry figures when the boards are on. Their absence is a
            // caller's mistake, not a store failure, so this exception passes through
            // ExecuteAsync's catch unchanged.
            var (figures, stamp) = write.Board ?? throw new InvalidOperationException("an upload with the boards on came without figures");
            // The places follow the column order of BoardSql.LastFigures, and the length of _last
            // has to match it. When first is set, the stored figures are not compared: all three
            // count as moved and lastAt is passed on as null.
            var (opens, rank, cases, value, state, first, lastAt) = (_last[0] != 0, _last[1], _last[2], _last[3], (int)_last[4], _last[5] != 0, _last[6]);
            if (!opens)
            {
                // Nothing is written, and the caller sees 0 changed rows both for a missing
                // account and for a key that does not open it.
                return 0;
            }
            // An empty record carries no time, so its stamp is not passed to the verdict.
            long? at = write.Save.Length > 0 ? stamp : null;
            var verdict = BoardSql.Verdict(state, first ? null : lastAt, rank, cases, figures, at);
            // A verdict other than 0 gives KeptOff from any state. With verdict 0, NoRecord
            // becomes Listed once a record that is not empty arrives, and every other state stays,
            // so a clean upload does not by itself bring a KeptOff account back.
            var now = verdict != 0 ? BoardState.KeptOff
                : state == BoardState.NoRecord ? (write.Save.Length > 0 ? BoardState.Listed : BoardState.NoRecord)
                : state;
            // Example: last figures of rank 5, cases 40 and value 900, an upload with 5, 41 and
            // 900, an unchanged state and verdict 0 give (false, true, false, null, 0), so only
            // the cases figure is written.
            var moves = (first || rank != figures.Rank, first || cases != figures.Cases, first || value != figures.Value, now != state ? now : (int?)null, verdict);
            // The key must hold everything that shapes the SQL text. A choice passed to
            // BoardSql.UploadMoved but missing from the key would make uploads reuse a statement
            // built for another case.
            if (!_uploadsMoved.TryGetValue(moves, out var statement))
            {
                _uploadsMoved[moves] = statement = new Statement(_db, BoardSql.UploadMoved(moves.Item1, moves.Item2, moves.Item3, moves.Item4, verdict).WithSaveAs(SaveText));
            }
            var changed = statement.Run(write);
            if (changed > 0)
            {
                write.Verdict = verdict;
            }
            return changed;
        }

        /// <summary>
        /// A failing result code becomes a SqliteException, which the callers' catch blocks expect;
        /// success throws nothing.
        /// </summary>
        private void Exec(string sql) => SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(_db, sql), _db);

        /// <summary>One prepared statement with its parameters found by name once.</summary>
        private sealed class Statement : IDisposable
        {
            private readonly sqlite3 _db;
            private readonly sqlite3_stmt _statement;
            private readonly (int Id, int Save, int Coins, int Hash, int Now, int Since) _at;

            /// <summary>The board parameters the statement takes, by place.</summary>
            private readonly (int At, string Name)[] _board;

            public Statement(sqlite3 db, string sql)
            {
                _db = db;
                SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, sql, out _statement), db);
                int At(string name) => raw.sqlite3_bind_parameter_index(_statement, name);
                _at = (At("@id"), At("@save"), At("@coins"), At("@hash"), At("@now"), At("@since"));
                _board = [.. BoardSql.Parameters.Select(p => (At(p.Name), p.Name)).Where(p => p.Item1 > 0)];
            }

            /// <summary>Runs the statement for the write; the rows it changed.</summary>
            public int Run(Write write) => Run(write, out _);

            /// <summary>Runs the statement for the write; the rows it changed, and the first column of a row it returned.</summary>
            public int Run(Write write, out long? returned) => Run(write, null, out returned);

            /// <summary>Runs the statement for the write; the rows it changed, and the first row it returned in <paramref name="row"/> (all 0 when none).</summary>
            public int Run(Write write, long[] row)
            {
                // The array is reused between writes. Without this, an upload that finds no row
                // would see the previous account's figures, including the one that says the key
                // opens it.
                Array.Clear(row);
                return Run(write, row, out _);
            }

            private int Run(Write write, long[]? row, out long? returned)
            {
                returned = null;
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
                    foreach (var (at, name) in _board)
                    {
                        // Anything other than a string, long or int is bound as NULL, so
                        // BoardSql.Parameter has to return one of these three types, or null when
                        // NULL is meant.
                        var rc = BoardSql.Parameter(name, write.Save, write.Board) switch
                        {
                            string text => raw.sqlite3_bind_text(_statement, at, text),
                            long number => raw.sqlite3_bind_int64(_statement, at, number),
                            int number => raw.sqlite3_bind_int64(_statement, at, number),
                            _ => raw.sqlite3_bind_null(_statement, at),
                        };
                        SqliteException.ThrowExceptionForRC(rc, _db);
                    }
                    var step = raw.sqlite3_step(_statement);
                    // Stepped to the end though only the first row is used, so the statement has
                    // finished before the transaction is committed.
                    while (step == Row)
                    {
                        // A null returned marks the first row, so this has to stand before the
                        // assignment below. A NULL column reads as 0, so returned is set after one
                        // row whatever it held.
                        if (returned is null && row is not null)
                        {
                            for (var i = 0; i < row.Length; i++)
                            {
                                row[i] = raw.sqlite3_column_int64(_statement, i);
                            }
                        }
                        returned ??= raw.sqlite3_column_int64(_statement, 0);
                        step = raw.sqlite3_step(_statement);
                    }
                    if (step != Done)
                    {
                        SqliteException.ThrowExceptionForRC(step, _db);
                    }
                    // Counts the rows of the latest INSERT, UPDATE or DELETE on the connection. A
                    // SELECT does not reset it, so after a plain read the number means nothing;
                    // UploadMoved ignores it when it reads the last figures.
                    return raw.sqlite3_changes(_db);
                }
                finally
                {
                    // Runs after errors too: a statement that was stepped takes no new bindings
                    // until it is reset. Clearing them lets go of the record and keeps one write's
                    // values from reaching the next.
                    raw.sqlite3_reset(_statement);
                    raw.sqlite3_clear_bindings(_statement);
                }
            }

            public void Dispose() => _statement.Dispose();
        }
    }
}
