/*
 * Feeds account writes through one background loop. RegisterAsync and UploadAsync wrap their
 * arguments in a Write, Enqueue puts it on the channel and hands back its task, and RunAsync
 * gathers what is waiting, passes it to Commit and then completes the tasks. Once the constructor
 * has started the loop, the connection and both commands belong to it alone until DisposeAsync has
 * seen it end, so they need no lock.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace CaseRoll.Server.Storage;

/// <summary>
/// The single writer of the accounts table. Writes queue up while a commit is on disk and are then
/// committed together in one transaction (group commit); each caller's task completes only after
/// the transaction holding its write has committed with a full sync, so an acknowledged write
/// survives a crash of the server.
/// </summary>
internal sealed class SaveWriter : IAsyncDisposable
{
    /// <summary>
    /// Caps the writes that share one transaction, and so one failure: with 300 waiting, 256 go
    /// first and 44 stay for the next round.
    /// </summary>
    private const int MaxBatch = 256;

    /// <summary>
    /// Unbounded, so TryWrite fails only after the queue has been completed.
    /// </summary>
    private readonly Channel<Write> _queue = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _register;
    private readonly SqliteCommand _upload;
    private readonly Task _loop;

    public SaveWriter(Database database)
    {
        _connection = new SqliteConnection(database.WriterConnectionString);
        _connection.Open();
        using (var pragmas = _connection.CreateCommand())
        {
            pragmas.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
            pragmas.ExecuteNonQuery();
        }
        _register = Prepare("INSERT INTO accounts (id, save, coins) VALUES ($id, $save, 0) ON CONFLICT (id) DO NOTHING");
        _upload = Prepare("""
            INSERT INTO accounts (id, save, coins) VALUES ($id, $save, $coins)
            ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins
            """, "$coins");
        // Started last, since the loop uses the connection and both commands.
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Creates the account with this record unless it exists; true when it was created.</summary>
    public Task<bool> RegisterAsync(string id, string save) => Enqueue(new Write(id, save, Coins: null));

    /// <summary>Stores the record and balance, creating the account when needed.</summary>
    public Task UploadAsync(string id, string save, int coins) => Enqueue(new Write(id, save, coins));

    public async ValueTask DisposeAsync()
    {
        // Completing the queue refuses new writes but lets the loop drain those already in it;
        // only then may the commands go.
        _queue.Writer.TryComplete();
        await _loop;
        _register.Dispose();
        _upload.Dispose();
        await _connection.DisposeAsync();
    }

    private Task<bool> Enqueue(Write write)
    {
        if (!_queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SaveWriter), "The server is stopping.");
        }
        return write.Done.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<Write>(MaxBatch);
        var results = new List<bool>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            try
            {
                Commit(batch, results);
                // Commit adds one result per write in batch order, so the indexes match.
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.SetResult(results[i]);
                }
            }
            catch (Exception e)
            {
                // The transaction fails as a whole, so writes whose own statement succeeded fail
                // too; the loop then goes on.
                batch.ForEach(write => write.Done.SetException(e));
            }
            batch.Clear();
            results.Clear();
        }
    }

    private void Commit(List<Write> batch, List<bool> results)
    {
        using var transaction = _connection.BeginTransaction();
        // Each batch has a new transaction, and a command runs only when it carries the
        // connection's current one.
        _register.Transaction = transaction;
        _upload.Transaction = transaction;
        foreach (var write in batch)
        {
            // Null coins mark a registration; an upload of 0 coins still takes _upload.
            var command = write.Coins is null ? _register : _upload;
            command.Parameters["$id"].Value = write.Id;
            command.Parameters["$save"].Value = write.Save;
            if (write.Coins is int coins)
            {
                command.Parameters["$coins"].Value = coins;
            }
            // Registering an existing id changes 0 rows and so gives false.
            results.Add(command.ExecuteNonQuery() > 0);
        }
        transaction.Commit();
    }

    private SqliteCommand Prepare(string sql, params string[] integerParameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$id", SqliteType.Text);
        command.Parameters.Add("$save", SqliteType.Text);
        foreach (var name in integerParameters)
        {
            command.Parameters.Add(name, SqliteType.Integer);
        }
        command.Prepare();
        return command;
    }

    private sealed record Write(string Id, string Save, int? Coins)
    {
        /// <summary>
        /// Without this option a caller's continuation could run inside SetResult and hold up the
        /// loop.
        /// </summary>
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
