using System.Net.Sockets;
using Npgsql;
using NpgsqlTypes;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The accounts in a PostgreSQL database that several servers may share. Reads use the data source's
/// pool, each physical connection preparing the SELECT once (auto-prepare); writes go through this server's writer,
/// two connections taking turns so one batch executes while the other commits. A statement whose connection
/// was cut under it (a restart of the database) runs once more on a fresh one, the pool cleared first.
/// </summary>
internal sealed class PostgresStore : IAccountStore
{
    private const string Schema = """
        SELECT pg_advisory_xact_lock(72201123);
        CREATE TABLE IF NOT EXISTS accounts (
            id    text PRIMARY KEY,
            save  text NOT NULL,
            coins integer NOT NULL
        );
        ALTER TABLE accounts ADD COLUMN IF NOT EXISTS key_hash bytea;
        ALTER TABLE accounts ADD COLUMN IF NOT EXISTS key_used boolean NOT NULL DEFAULT false;
        ALTER TABLE accounts ADD COLUMN IF NOT EXISTS created_ms bigint;
        """;

    /// <summary>The record's UTF-8 bytes sent as they are and taken as text by the database.</summary>
    private const string SaveText = "convert_from(@save, 'UTF8')";

    private readonly NpgsqlDataSource _source;
    private readonly NpgsqlDataSource _reads;
    private readonly GroupCommitWriter _writer;

    public PostgresStore(string connectionString)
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
            _writer = new GroupCommitWriter([new Lane(_source), new Lane(_source)]);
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

    /// <summary>One row by account; the row is read whole before <paramref name="read"/> sees it.</summary>
    private async Task<T?> ReadAsync<T>(string sql, string id, Func<NpgsqlDataReader, T> read)
        where T : class
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await using var command = _reads.CreateCommand(sql);
                command.Parameters.Add(new NpgsqlParameter<string>("id", NpgsqlDbType.Text) { TypedValue = id });
                await using var row = await command.ExecuteReaderAsync(System.Data.CommandBehavior.SingleRow);
                return await row.ReadAsync() ? read(row) : null;
            }
            catch (NpgsqlException e) when (attempt == 0 && ConnectionLost(e))
            {
                _reads.Clear();
            }
            catch (NpgsqlException e)
            {
                throw new StoreUnavailableException(e);
            }
        }
    }

    public Task<Registration> RegisterAsync(string id, ReadOnlyMemory<byte> save, byte[]? keyHash, DateTimeOffset now, DateTimeOffset reissueSince) =>
        _writer.RegisterAsync(id, save, keyHash, now, reissueSince);

    public Task<bool> UploadAsync(string id, ReadOnlyMemory<byte> save, int coins, byte[]? presented, bool checkKey) =>
        _writer.UploadAsync(id, save, coins, presented, checkKey);

    public Task MarkKeyUsedAsync(string id, byte[] keyHash) => _writer.MarkKeyUsedAsync(id, keyHash);

    public Task<bool> RekeyAsync(string id, byte[] keyHash) => _writer.RekeyAsync(id, keyHash);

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
        await _writer.DisposeAsync();
        await _source.DisposeAsync();
        await _reads.DisposeAsync();
    }

    /// <summary>
    /// One of the writer's connections. A batch goes to the database as one round trip of statements
    /// (prepared automatically once they repeat), then its commit.
    /// </summary>
    private sealed class Lane(NpgsqlDataSource source) : IWriteLane
    {
        private static readonly string Register = AccountSql.Register.WithSaveAs(SaveText);
        private static readonly string UploadChecked = AccountSql.UploadChecked.WithSaveAs(SaveText);
        private static readonly string UploadUnchecked = AccountSql.UploadUnchecked.WithSaveAs(SaveText);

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
                        statements.BatchCommands.Add(Command(Register, write));
                        if (write.KeyHash is not null)
                        {
                            // Runs after the insert in the same round trip: a row it just made keeps the same hash.
                            statements.BatchCommands.Add(Command(AccountSql.ReplaceUnusedKey, write));
                        }
                        break;
                    case WriteKind.Upload:
                        statements.BatchCommands.Add(Command(write.CheckKey ? UploadChecked : UploadUnchecked, write));
                        break;
                    case WriteKind.Rekey:
                        statements.BatchCommands.Add(Command(AccountSql.Rekey, write));
                        break;
                    default:
                        statements.BatchCommands.Add(Command(AccountSql.MarkKeyUsed, write));
                        break;
                }
            }
            await statements.ExecuteNonQueryAsync();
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

        private static NpgsqlBatchCommand Command(string sql, Write write)
        {
            var command = new NpgsqlBatchCommand(sql);
            command.Parameters.Add(new NpgsqlParameter<string>("id", NpgsqlDbType.Text) { TypedValue = write.Id });
            if (sql.Contains("@save", StringComparison.Ordinal))
            {
                command.Parameters.Add(new NpgsqlParameter<ReadOnlyMemory<byte>>("save", NpgsqlDbType.Bytea) { TypedValue = write.Save });
            }
            if (sql.Contains("@coins", StringComparison.Ordinal))
            {
                command.Parameters.Add(new NpgsqlParameter<int>("coins", NpgsqlDbType.Integer) { TypedValue = write.Coins });
            }
            if (sql.Contains("@hash", StringComparison.Ordinal))
            {
                command.Parameters.Add(new NpgsqlParameter("hash", NpgsqlDbType.Bytea) { Value = (object?)write.KeyHash ?? DBNull.Value });
            }
            if (sql.Contains("@now", StringComparison.Ordinal))
            {
                command.Parameters.Add(new NpgsqlParameter<long>("now", NpgsqlDbType.Bigint) { TypedValue = write.Now });
            }
            if (sql.Contains("@since", StringComparison.Ordinal))
            {
                command.Parameters.Add(new NpgsqlParameter<long>("since", NpgsqlDbType.Bigint) { TypedValue = write.Since });
            }
            return command;
        }
    }
}
