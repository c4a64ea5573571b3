using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>The server as its own process, killed outright while uploads are in flight.</summary>
public class CrashTests
{
    [Fact]
    public async Task Every_acknowledged_upload_survives_a_kill()
    {
        var folder = TestServer.NewFolder();
        var database = Path.Combine(folder, "accounts.db");
        var acknowledged = new List<int>();
        const int uploads = 400;

        await using (var server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var enoughAcks = new TaskCompletionSource();
            var sends = Enumerable.Range(0, uploads).Select(async i =>
            {
                try
                {
                    using var reply = await http.PostAsync("/db/getdata7.php", UploadForm(i));
                    if (reply.StatusCode == HttpStatusCode.OK)
                    {
                        lock (acknowledged)
                        {
                            acknowledged.Add(i);
                            if (acknowledged.Count == uploads / 4)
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
            await Task.WhenAll(sends);
        }

        await using (var server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            for (var i = 0; i < uploads; i++)
            {
                using var reply = await http.PostAsync("/db/lognew4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", $"CRASH-{i}")]));
                var record = await reply.Content.ReadAsStringAsync();
                if (acknowledged.Contains(i))
                {
                    Assert.Equal(Record(i), record);
                }
                else
                {
                    Assert.True(record == "" || record == Record(i), $"upload {i} came back as {record}");
                }
            }
        }
        Directory.Delete(folder, recursive: true);
    }

    private static string Record(int i) => $$"""{"n":{{i}},"pad":"{{new string('x', 4000)}}"}""";

    private static FormUrlEncodedContent UploadForm(int i) => new(
    [
        KeyValuePair.Create("Id", $"CRASH-{i}"),
        KeyValuePair.Create("SaveFile", Record(i)),
        KeyValuePair.Create("LastSeen", ""),
        KeyValuePair.Create("Coins", i.ToString()),
    ]);
}
