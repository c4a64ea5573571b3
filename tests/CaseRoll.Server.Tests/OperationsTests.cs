using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>What an operator watches: the health probe and the metrics.</summary>
public class OperationsTests
{
    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Health_answers_503_once_the_store_is_gone(Store store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        Assert.Equal("OK", await server.GetTextAsync("/health"));

        if (store == Store.Postgres)
        {
            await (await PostgresCluster.GetAsync()).DropDatabaseAsync(server.PostgresConnectionString!);
        }
        else
        {
            File.Delete(server.DatabasePath);
        }

        var status = HttpStatusCode.OK;
        for (var i = 0; i < 100 && status == HttpStatusCode.OK; i++)
        {
            await Task.Delay(100);
            using var reply = await server.Http.GetAsync("/health");
            status = reply.StatusCode;
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
    }

    [Fact]
    public async Task Metrics_count_requests_by_path_and_status_and_show_commits_and_batches()
    {
        await using var server = await TestServer.StartAsync();
        await server.UploadAsync("METERED", "{}");
        using (await server.PostRawAsync("/db/getdata7.php", "Id=METERED"))
        {
        }

        using var reply = await server.Http.GetAsync("/metrics");
        var text = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.StartsWith("text/plain", reply.Content.Headers.ContentType?.ToString());
        Assert.Matches("""http_requests_received_total\{[^}]*code="200"[^}]*endpoint="/db/getdata7.php"[^}]*\} [1-9]""", text);
        Assert.Matches("""http_requests_received_total\{[^}]*code="400"[^}]*endpoint="/db/getdata7.php"[^}]*\} [1-9]""", text);
        Assert.Matches("""caseroll_upload_commit_seconds_count [1-9]""", text);
        Assert.Matches("""caseroll_write_batch_size_sum [1-9]""", text);
    }
}
