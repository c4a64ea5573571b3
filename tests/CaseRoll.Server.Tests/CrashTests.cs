/*
 * Kills a server process in the middle of many uploads and checks that no acknowledged record is
 * lost. UploadUntilKilledAsync sends the load, kills the process and returns the numbers that got
 * an OK; AssertKeptAsync then fetches each account from a live server on the same database. With
 * SQLite that is a new process on the same file, with Postgres a second instance that ran all
 * along. Only numbers pass between the two steps, since Record rebuilds the expected text from a
 * number.
 */
using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>The server as its own process, killed outright while uploads are in flight.</summary>
public class CrashTests
{
    /// <summary>
    /// Accounts 0 to 399 belong to the killed server. The survivor's own load starts at this
    /// number, so the two never write the same account.
    /// </summary>
    private const int Uploads = 400;

    // Uploads that make their accounts, as on a server without device keys: what is tested here is the commit.
    private static readonly string[] KeysOff = ["--Game:DeviceKeys", "false"];

    [Fact]
    public async Task Every_acknowledged_upload_survives_a_kill_on_sqlite()
    {
        var folder = TestServer.NewFolder();
        var database = Path.Combine(folder, "accounts.db");

        List<int> acknowledged;
        await using (var server = await ServerProcess.StartAsync(database, KeysOff))
        {
            acknowledged = await UploadUntilKilledAsync(server);
        }
        // Started only after the killed process has been disposed, on the same file, so what it
        // serves is what had reached the disk.
        await using (var restarted = await ServerProcess.StartAsync(database, KeysOff))
        {
            await AssertKeptAsync(restarted, acknowledged);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Every_acknowledged_upload_survives_a_kill_of_one_of_two_instances_on_postgres()
    {
        var folder = TestServer.NewFolder();
        var postgres = await (await PostgresCluster.GetAsync()).NewDatabaseAsync();
        string[] settings = ["--ConnectionStrings:Postgres", postgres, .. KeysOff];

        await using var survivor = await ServerProcess.StartAsync(Path.Combine(folder, "unused.db"), settings);
        List<int> acknowledged;
        await using (var victim = await ServerProcess.StartAsync(Path.Combine(folder, "unused.db"), settings))
        {
            // The survivor takes load too, so the kill lands while both write to the one database.
            using var other = new HttpClient { BaseAddress = survivor.BaseAddress };
            // Not awaited yet, so that these uploads, 400 to 599, run beside the ones to the
            // victim. Each must still get an OK although the other instance dies.
            var alongside = Task.WhenAll(Enumerable.Range(Uploads, 200).Select(i => other.PostAsync("/db/getdata7.php", UploadForm(i))));
            acknowledged = await UploadUntilKilledAsync(victim);
            foreach (var reply in await alongside)
            {
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            }
        }
        await AssertKeptAsync(survivor, acknowledged);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Sends the uploads at once and kills the server when a quarter are acknowledged; which were.</summary>
    private static async Task<List<int>> UploadUntilKilledAsync(ServerProcess server)
    {
        var acknowledged = new List<int>();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var enoughAcks = new TaskCompletionSource();
        // The query is lazy; ToArray runs it once and so starts all the sends before the kill is
        // awaited. A send that is cut off ends normally, which keeps the WhenAll below from
        // throwing.
        var sends = Enumerable.Range(0, Uploads).Select(async i =>
        {
            try
            {
                using var reply = await http.PostAsync("/db/getdata7.php", UploadForm(i));
                if (reply.StatusCode == HttpStatusCode.OK)
                {
                    lock (acknowledged)
                    {
                        acknowledged.Add(i);
                        // 400 / 4 = 100. The count grows by one under the lock, so this holds
                        // once, at the hundredth OK; later ones are still added to the list.
                        if (acknowledged.Count == Uploads / 4)
                        {
                            enoughAcks.TrySetResult();
                        }
                    }
                }
            }
            catch (HttpRequestException)
            {
                // Cut off by the kill: never acknowledged.
            }
        }).ToArray();

        await enoughAcks.Task;
        await server.KillAsync();
        // Replies may still come in around the kill. Waiting for every send makes the list
        // complete before it is copied.
        await Task.WhenAll(sends);
        lock (acknowledged)
        {
            return [.. acknowledged];
        }
    }

    private static async Task AssertKeptAsync(ServerProcess server, List<int> acknowledged)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        for (var i = 0; i < Uploads; i++)
        {
            using var reply = await http.PostAsync("/db/lognew4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", $"CRASH-{i}")]));
            var record = await reply.Content.ReadAsStringAsync();
            if (acknowledged.Contains(i))
            {
                Assert.Equal(Record(i), record);
            }
            else
            {
                // Without an OK the upload may have been stored and only its reply lost, so no
                // record and the whole record are both right. A partial one is not.
                Assert.True(record == "" || record == Record(i), $"upload {i} came back as {record}");
            }
        }
    }

    /// <summary>
    /// The number ties the text to its account, so a mixed-up record shows, and the 4000 characters
    /// of padding give each upload some weight to write.
    /// </summary>
    private static string Record(int i) => $$"""{"money":{{i}},"pad":"{{new string('x', 4000)}}"}""";

    private static FormUrlEncodedContent UploadForm(int i) => new(
    [
        KeyValuePair.Create("Id", $"CRASH-{i}"),
        KeyValuePair.Create("SaveFile", Record(i)),
        KeyValuePair.Create("LastSeen", ""),
        KeyValuePair.Create("Coins", i.ToString()),
    ]);
}
