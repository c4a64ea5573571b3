using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using CaseRoll.Server.Leaderboard;
using Npgsql;
using NpgsqlTypes;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The accounts in a PostgreSQL database that several servers may share. Reads use the data source's
/// pool, each physical connection preparing the SELECT once (auto-prepare); writes go through this server's writers,
/// each with two connections taking turns so one batch executes while the other commits. A statement whose connection
/// was cut under it (a restart of the database) runs once more on a fresh one, the pool cleared first.
/// </summary>
internal sealed class PostgresStore : IAccountStore
{
    private static readonly string Schema = $"""
        SELECT pg_advisory_xact_lock(72201123);
        CREATE TABLE IF NOT EXISTS accounts (
            id    text PRIMARY KEY,
            save  text NOT NULL,
            coins integer NOT NULL
        );
        ALTER TABLE accounts ADD COLUMN IF NOT EXISTS key_hash bytea;
        ALTER TABLE accounts ADD COLUMN IF NOT EXISTS key_used boolean NOT NULL DEFAULT false;
        ALTER TABLE accounts ADD COLUMN IF NOT EXISTS created_ms bigint;
        {string.Concat(BoardSql.Columns.Select(c => $"ALTER TABLE accounts ADD COLUMN IF NOT EXISTS {c.Name} {c.Postgres};\n"))}
        {BoardSql.Indexes}
        """;

    /// <summary>The record's UTF-8 bytes sent as they are and taken as text by the database.</summary>
    private const string SaveText = "convert_from(@save, 'UTF8')";

    private readonly NpgsqlDataSource _source;
    private readonly NpgsqlDataSource _reads;

    /// <summary>
    /// Writers that each take a share of the accounts: a batch executes on the database one statement after
    /// another, so several writers running side by side keep more of it busy. One account's writes all go
    /// to one writer, so they still land in the order they came.
    /// </summary>
    private const int Writers = 4;

    private readonly GroupCommitWriter[] _writers;

    // Without the boards' upkeep (the boards off) records go in without figures.
    public PostgresStore(string connectionString, BoardUpkeep? board = null)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (settings.MaxAutoPrepare == 0)
        {
            // Each physical connection prepares the few statements we run once it has seen them twice.
            settings.MaxAutoPrepare = 16;
        }
        _source = NpgsqlDataSource.Create(settings.ConnectionString);
        // Fetches share a few connections, many in flight on each, rather than a connection apiece: about one
        // a core, since more only has the database's processes take turns on the same cores.
        var reads = new NpgsqlConnectionStringBuilder(settings.ConnectionString) { Multiplexing = true };
        reads.MaxPoolSize = Math.Min(reads.MaxPoolSize, Math.Max(Environment.ProcessorCount, 2));
        _reads = NpgsqlDataSource.Create(reads.ConnectionString);
        try
        {
            using (var connection = _source.OpenConnection())
            using (var transaction = connection.BeginTransaction())
            {
                // The lock keeps servers starting together from creating the table twice.
                using var command = new NpgsqlCommand(Schema, connection, transaction);
                command.ExecuteNonQuery();
                transaction.Commit();
            }
            using (var connection = _source.OpenConnection())
            {
                BoardBackfill.Run(connection, TimeProvider.System);
            }
            _writers = [.. Enumerable.Range(0, Writers).Select(_ => new GroupCommitWriter([new Lane(_source, board is not null), new Lane(_source, board is not null)], board))];
        }
        catch
        {
            _source.Dispose();
            _reads.Dispose();
            throw;
        }
    }

    /// <summary>Whether the failure is the connection's, not the statement's: the database went away under it.</summary>
    internal static bool ConnectionLost(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState is "57P01" or "57P02" or "57P03",
        NpgsqlException n => n.IsTransient || n.InnerException is IOException or SocketException or EndOfStreamException,
        _ => false,
    };

    // The stored text's UTF-8 bytes as they came from the database, sent on as they are.
    public Task<StoredAccount?> FetchAsync(string id) => ReadAsync(AccountSql.Fetch, id, static row =>
        new StoredAccount(row.GetFieldValue<byte[]>(0), row.IsDBNull(1) ? null : row.GetFieldValue<byte[]>(1), row.GetBoolean(2)));

    public Task<AccountKey?> FindKeyAsync(string id) => ReadAsync(AccountSql.FindKey, id, static row =>
        new AccountKey(row.IsDBNull(0) ? null : row.GetFieldValue<byte[]>(0)));

    public Task<BoardPlayer?> BoardPlayerAsync(string id) => ReadAsync(BoardSql.Player, id, static row =>
        new BoardPlayer(row.IsDBNull(0) ? null : row.GetFieldValue<byte[]>(0), row.GetBoolean(1), row.GetInt16(2), row.GetInt64(3), row.GetInt64(4), row.GetInt64(5)));

    /// <summary>One row by account; the row is read whole before <paramref name="read"/> sees it.</summary>
    private Task<T?> ReadAsync<T>(string sql, string id, Func<NpgsqlDataReader, T> read)
        where T : class =>
        RetriedAsync(_reads, async () =>
        {
            await using var command = _reads.CreateCommand(sql);
            command.Parameters.Add(new NpgsqlParameter<string>("id", NpgsqlDbType.Text) { TypedValue = id });
            await using var row = await command.ExecuteReaderAsync(System.Data.CommandBehavior.SingleRow);
            return await row.ReadAsync() ? read(row) : null;
        });

    /// <summary>A read run once more on a fresh connection when its own was cut; a store that stays down is unavailable.</summary>
    private static async Task<T> RetriedAsync<T>(NpgsqlDataSource source, Func<Task<T>> read)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await read();
            }
            catch (NpgsqlException e) when (attempt == 0 && ConnectionLost(e))
            {
                source.Clear();
            }
            catch (NpgsqlException e)
            {
                throw new StoreUnavailableException(e);
            }
        }
    }

    public Task<IReadOnlyDictionary<string, BoardPlayer>> BoardPlayersAsync(IReadOnlyCollection<string> ids) => RetriedAsync(_reads, async () =>
    {
        var players = new Dictionary<string, BoardPlayer>(ids.Count, StringComparer.Ordinal);
        if (ids.Count == 0)
        {
            return (IReadOnlyDictionary<string, BoardPlayer>)players;
        }
        await using var command = _reads.CreateCommand(BoardSql.Players);
        command.Parameters.Add(new NpgsqlParameter<string[]>("ids", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = [.. ids] });
        await using var row = await command.ExecuteReaderAsync();
        while (await row.ReadAsync())
        {
            players[row.GetString(0)] = new BoardPlayer(row.IsDBNull(1) ? null : row.GetFieldValue<byte[]>(1), row.GetBoolean(2), row.GetInt16(3), row.GetInt64(4), row.GetInt64(5), row.GetInt64(6));
        }
        return players;
    });

    /// <summary>The board's top and ladder from one snapshot of the database, so the two agree.</summary>
    public Task<BoardSnapshot> ReadBoardAsync(Board board, int top, DateTimeOffset now) => RetriedAsync(_source, async () =>
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead);
        var rows = new List<BoardRow>(top);
        await using (var command = new NpgsqlCommand(BoardSql.Top(board), connection, transaction))
        {
            command.Parameters.Add(new NpgsqlParameter<int>("limit", NpgsqlDbType.Integer) { TypedValue = top });
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                rows.Add(new BoardRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            }
        }
        var ladder = new List<(long, long)>();
        await using (var command = new NpgsqlCommand(BoardSql.Ladder(board), connection, transaction))
        {
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                ladder.Add((reader.GetInt64(0), reader.GetInt64(1)));
            }
        }
        await transaction.CommitAsync();
        return new BoardSnapshot(board, rows, ladder, now);
    });

    public Task<bool> SetOnBoardsAsync(string id, bool shown) => Writer(id).SetOnBoardsAsync(id, shown);

    public Task<Registration> RegisterAsync(string id, ReadOnlyMemory<byte> save, byte[]? keyHash, DateTimeOffset now, DateTimeOffset reissueSince) =>
        Writer(id).RegisterAsync(id, save, keyHash, now, reissueSince);

    public Task<bool> UploadAsync(string id, ReadOnlyMemory<byte> save, int coins, byte[]? presented, bool checkKey) =>
        Writer(id).UploadAsync(id, save, coins, presented, checkKey);

    public Task MarkKeyUsedAsync(string id, byte[] keyHash) => Writer(id).MarkKeyUsedAsync(id, keyHash);

    public Task<bool> RekeyAsync(string id, byte[] keyHash) => Writer(id).RekeyAsync(id, keyHash);

    private GroupCommitWriter Writer(string id) => _writers[(uint)string.GetHashCode(id, StringComparison.Ordinal) % Writers];

    public async Task<bool> IsReachableAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = await _source.OpenConnectionAsync(ct);
            await using var command = new NpgsqlCommand(AccountSql.Probe, connection);
            await command.ExecuteScalarAsync(ct);
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var writer in _writers)
        {
            await writer.DisposeAsync();
        }
        await _source.DisposeAsync();
        await _reads.DisposeAsync();
    }

    /// <summary>
    /// One of the writer's connections. A batch goes to the database as one round trip of statements
    /// (prepared automatically once they repeat), then its commit.
    /// </summary>
    private sealed class Lane(NpgsqlDataSource source, bool board) : IWriteLane
    {
        private static readonly string Register = AccountSql.Register.WithSaveAs(SaveText);
        private static readonly string UploadChecked = AccountSql.UploadChecked.WithSaveAs(SaveText);
        private static readonly string UploadUnchecked = AccountSql.UploadUnchecked.WithSaveAs(SaveText);
        private static readonly string BoardRegister = BoardSql.Register.WithSaveAs(SaveText);
        private static readonly string BoardUploadChecked = BoardSql.UploadChecked.WithSaveAs(SaveText);
        private static readonly string BoardUploadUnchecked = BoardSql.UploadUnchecked.WithSaveAs(SaveText);

        private NpgsqlConnection? _connection;
        private NpgsqlTransaction? _transaction;

        public async Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    await RunAsync(batch);
                    return;
                }
                catch (NpgsqlException e) when (attempt == 0 && ConnectionLost(e))
                {
                    // Nothing of the batch was committed: drop the cut connection and every idle one like it, then run it again.
                    await DropAsync();
                    source.Clear();
                }
                catch (NpgsqlException e)
                {
                    throw new StoreUnavailableException(e);
                }
            }
        }

        private async Task RunAsync(IReadOnlyList<Write> batch)
        {
            _connection ??= await source.OpenConnectionAsync();
            _transaction = await _connection.BeginTransactionAsync();
            await using var statements = new NpgsqlBatch(_connection, _transaction);
            foreach (var write in batch)
            {
                switch (write.Kind)
                {
                    case WriteKind.Register:
                        statements.BatchCommands.Add(Command(board ? BoardRegister : Register, write));
                        if (write.KeyHash is not null)
                        {
                            // Runs after the insert in the same round trip: a row it just made keeps the same hash.
                            statements.BatchCommands.Add(Command(AccountSql.ReplaceUnusedKey, write));
                        }
                        break;
                    case WriteKind.Upload when board:
                        statements.BatchCommands.Add(Command(write.CheckKey ? BoardUploadChecked : BoardUploadUnchecked, write));
                        break;
                    case WriteKind.Upload:
                        statements.BatchCommands.Add(Command(write.CheckKey ? UploadChecked : UploadUnchecked, write));
                        break;
                    case WriteKind.Rekey:
                        statements.BatchCommands.Add(Command(AccountSql.Rekey, write));
                        break;
                    case WriteKind.HideFromBoards:
                        statements.BatchCommands.Add(Command(BoardSql.Hide, write));
                        break;
                    case WriteKind.ShowOnBoards:
                        statements.BatchCommands.Add(Command(BoardSql.Unhide, write));
                        break;
                    default:
                        statements.BatchCommands.Add(Command(AccountSql.MarkKeyUsed, write));
                        break;
                }
            }
            // With the boards on, each upload that stored its record returns the rules' verdict, in order.
            var verdicts = new Queue<int>();
            if (board)
            {
                await using var reader = await statements.ExecuteReaderAsync();
                do
                {
                    while (await reader.ReadAsync())
                    {
                        verdicts.Enqueue(reader.GetInt16(0));
                    }
                }
                while (await reader.NextResultAsync());
            }
            else
            {
                await statements.ExecuteNonQueryAsync();
            }
            var next = 0;
            foreach (var write in batch)
            {
                var rows = statements.BatchCommands[next++].RecordsAffected;
                if (write.Kind == WriteKind.Register)
                {
                    var replaced = write.KeyHash is not null && statements.BatchCommands[next++].RecordsAffected > 0;
                    write.Result = (int)(rows > 0 ? Registration.Created : replaced ? Registration.KeyReplaced : Registration.Unchanged);
                }
                else
                {
                    write.Result = rows;
                    if (write.Kind == WriteKind.Upload && rows > 0 && board)
                    {
                        write.Verdict = verdicts.Dequeue();
                    }
                }
            }
        }

        public async Task CommitAsync()
        {
            try
            {
                await _transaction!.CommitAsync();
                await _transaction.DisposeAsync();
                _transaction = null;
            }
            catch (NpgsqlException e)
            {
                // Cut during the commit, the batch may or may not be on disk: its requests are not acknowledged.
                throw new StoreUnavailableException(e);
            }
        }

        public async Task RollbackAsync()
        {
            var transaction = _transaction;
            _transaction = null;
            try
            {
                if (transaction is not null)
                {
                    await transaction.RollbackAsync();
                    await transaction.DisposeAsync();
                }
            }
            catch (Exception)
            {
                // A broken connection: drop it and open a fresh one for the next batch.
                await DropAsync();
            }
        }

        public ValueTask DisposeAsync() => DropAsync();

        private async ValueTask DropAsync()
        {
            _transaction = null;
            if (_connection is not null)
            {
                await _connection.DisposeAsync();
                _connection = null;
            }
        }

        /// <summary>
        /// A statement with its parameters in the order of their places. The SQL goes to the database with
        /// numbered places ($1, $2 ...) worked out once per statement, so it is not parsed again for each write.
        /// </summary>
        private static NpgsqlBatchCommand Command(string sql, Write write)
        {
            var (numbered, names) = Numbered.GetOrAdd(sql, Number);
            var command = new NpgsqlBatchCommand(numbered);
            foreach (var name in names)
            {
                command.Parameters.Add(name switch
                {
                    "@id" => new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = write.Id },
                    "@save" => new NpgsqlParameter<ReadOnlyMemory<byte>> { NpgsqlDbType = NpgsqlDbType.Bytea, TypedValue = write.Save },
                    "@coins" => new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = write.Coins },
                    "@hash" => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bytea, Value = (object?)write.KeyHash ?? DBNull.Value },
                    "@now" => new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = write.Now },
                    "@since" => new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = write.Since },
                    "@name" => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = BoardSql.Parameter(name, write.Save, write.Board) },
                    "@state" => new NpgsqlParameter<short> { NpgsqlDbType = NpgsqlDbType.Smallint, TypedValue = (short)(int)BoardSql.Parameter(name, write.Save, write.Board) },
                    _ => new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = BoardSql.Parameter(name, write.Save, write.Board) },
                });
            }
            return command;
        }

        private static readonly ConcurrentDictionary<string, (string Sql, string[] Names)> Numbered = new(StringComparer.Ordinal);

        /// <summary>The statement with each named place (@id ...) replaced by its number, and the names in number order.</summary>
        private static (string, string[]) Number(string sql)
        {
            var names = new List<string>();
            var numbered = Regex.Replace(sql, @"@[a-z]+", place =>
            {
                var index = names.IndexOf(place.Value);
                if (index < 0)
                {
                    names.Add(place.Value);
                    index = names.Count - 1;
                }
                return "$" + (index + 1).ToString(CultureInfo.InvariantCulture);
            });
            return (numbered, [.. names]);
        }
    }
}
