using Npgsql;
using NpgsqlTypes;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The accounts in a PostgreSQL database that several servers may share. Reads use the data source's
/// pool, each physical connection keeping its prepared SELECT; writes go through this server's writer,
/// two connections taking turns so one batch executes while the other commits.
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
        """;

    private readonly NpgsqlDataSource _source;
    private readonly GroupCommitWriter _writer;

    public PostgresStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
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
            throw;
        }
    }

    public async Task<StoredAccount?> FetchAsync(string id)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var command = new NpgsqlCommand(AccountSql.Fetch, connection);
        command.Parameters.Add(new NpgsqlParameter<string>("id", NpgsqlDbType.Text) { TypedValue = id });
        // Prepared once per physical connection; later calls on the same one reuse it.
        await command.PrepareAsync();
        await using var row = await command.ExecuteReaderAsync();
        if (!await row.ReadAsync())
        {
            return null;
        }
        return new StoredAccount(row.GetString(0), row.IsDBNull(1) ? null : (byte[])row.GetValue(1), row.GetBoolean(2));
    }

    public async Task<Registration> RegisterAsync(string id, string save, byte[]? keyHash) =>
        (Registration)await _writer.EnqueueAsync(new Write(WriteKind.Register, id, save, 0, keyHash, checkKey: false));

    public async Task<bool> UploadAsync(string id, string save, int coins, byte[]? presented, bool checkKey) =>
        await _writer.EnqueueAsync(new Write(WriteKind.Upload, id, save, coins, presented, checkKey)) > 0;

    public Task MarkKeyUsedAsync(string id, byte[] keyHash) =>
        _writer.EnqueueAsync(new Write(WriteKind.MarkKeyUsed, id, "", 0, keyHash, checkKey: true));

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
    }

    /// <summary>One of the writer's connections, its statements prepared once.</summary>
    private sealed class Lane(NpgsqlDataSource source) : IWriteLane
    {
        private NpgsqlConnection? _connection;
        private NpgsqlTransaction? _transaction;
        private readonly Dictionary<string, NpgsqlCommand> _commands = [];

        public async Task ExecuteAsync(IReadOnlyList<Write> batch)
        {
            if (_connection is null)
            {
                _connection = await source.OpenConnectionAsync();
                _commands.Clear();
            }
            _transaction = await _connection.BeginTransactionAsync();
            foreach (var write in batch)
            {
                write.Result = write.Kind switch
                {
                    WriteKind.Register => await RegisterAsync(write),
                    WriteKind.Upload => await RunAsync(write.CheckKey ? AccountSql.UploadChecked : AccountSql.UploadUnchecked, write),
                    _ => await RunAsync(AccountSql.MarkKeyUsed, write),
                };
            }
        }

        public async Task CommitAsync()
        {
            await _transaction!.CommitAsync();
            await _transaction.DisposeAsync();
            _transaction = null;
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
                await DisposeAsync();
            }
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var command in _commands.Values)
            {
                await command.DisposeAsync();
            }
            _commands.Clear();
            if (_connection is not null)
            {
                await _connection.DisposeAsync();
                _connection = null;
            }
        }

        private async Task<int> RegisterAsync(Write write)
        {
            if (await RunAsync(AccountSql.Register, write) > 0)
            {
                return (int)Registration.Created;
            }
            return write.KeyHash is not null && await RunAsync(AccountSql.ReplaceUnusedKey, write) > 0
                ? (int)Registration.KeyReplaced
                : (int)Registration.Unchanged;
        }

        private async Task<int> RunAsync(string sql, Write write)
        {
            if (!_commands.TryGetValue(sql, out var command))
            {
                command = new NpgsqlCommand(sql, _connection);
                foreach (var (name, type) in new[] { ("@id", NpgsqlDbType.Text), ("@save", NpgsqlDbType.Text), ("@coins", NpgsqlDbType.Integer), ("@hash", NpgsqlDbType.Bytea) })
                {
                    if (sql.Contains(name, StringComparison.Ordinal))
                    {
                        command.Parameters.Add(new NpgsqlParameter(name[1..], type));
                    }
                }
                await command.PrepareAsync();
                _commands.Add(sql, command);
            }
            command.Transaction = _transaction;
            foreach (NpgsqlParameter parameter in command.Parameters)
            {
                parameter.Value = parameter.ParameterName switch
                {
                    "id" => write.Id,
                    "save" => write.Save,
                    "coins" => write.Coins,
                    _ => (object?)write.KeyHash ?? DBNull.Value,
                };
            }
            return await command.ExecuteNonQueryAsync();
        }
    }
}
