using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>The database restarted or gone while the server runs: 503 while it is away (the leaderboard too), no 500 once it is back.</summary>
public class OutageTests
{
    [Fact]
    public async Task After_a_quiet_postgres_restart_no_request_fails_once_health_says_ok()
    {
        var cluster = await PostgresCluster.StartPrivateAsync();
        await using var server = await TestServer.StartAsync(store: Store.Postgres, cluster: cluster);
        var ids = Enumerable.Range(0, 3).Select(i => $"BACK-{i}").ToArray();
        foreach (var id in ids)
        {
            await server.UploadAsync(id, """{"money":1}""");
            await server.FetchAsync(id);
        }

        for (var round = 2; round <= 3; round++)
        {
            // Every pooled connection, the writer's and the readers', is cut by the restart.
            await cluster.RestartAsync();
            await WaitForHealthAsync(server, HttpStatusCode.OK);
            foreach (var id in ids)
            {
                Assert.Equal($$"""{"money":{{round - 1}}}""", await server.FetchAsync(id));
                Assert.Equal("saved", await server.UploadAsync(id, $$"""{"money":{{round}}}"""));
            }
        }
        await cluster.StopAsync();
    }

    [Fact]
    public async Task While_postgres_is_down_uploads_and_fetches_answer_503_and_work_again_once_it_is_back()
    {
        var cluster = await PostgresCluster.StartPrivateAsync();
        await using var server = await TestServer.StartAsync(store: Store.Postgres, cluster: cluster);
        await server.UploadAsync("AWAY", """{"money":1}""");

        await cluster.StopAsync();
        using (var upload = await server.SendFormAsync("/db/getdata7.php", server.Keys["AWAY"], TestServer.UploadFields("AWAY", """{"money":2}""")))
        using (var fetch = await server.SendFormAsync("/db/lognew4.php", server.Keys["AWAY"], ("Id", "AWAY")))
        using (var register = await server.PostFormAsync("/db/regcase4.php", ("Id", "NEWCOMER"), ("SaveFile", "")))
        using (var board = await server.SendFormAsync("/db/leaderboard", server.Keys["AWAY"], ("Id", "AWAY"), ("By", "rank")))
        {
            foreach (var reply in new[] { upload, fetch, register, board })
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
                Assert.Equal("store unavailable", await reply.Content.ReadAsStringAsync());
                Assert.NotNull(reply.Headers.RetryAfter);
            }
        }

        await cluster.StartAgainAsync();
        await WaitForHealthAsync(server, HttpStatusCode.OK);
        Assert.Equal("""{"money":1}""", await server.FetchAsync("AWAY"));
        Assert.Equal("saved", await server.UploadAsync("AWAY", """{"money":3}"""));
        Assert.Equal("""{"money":3}""", await server.FetchAsync("AWAY"));
        Assert.Equal((1, 0L), Boards.You(await Boards.AskAsync(server, "AWAY", "cases")));
        await cluster.StopAsync();
    }

    private static async Task WaitForHealthAsync(TestServer server, HttpStatusCode wanted)
    {
        var status = (HttpStatusCode)0;
        for (var i = 0; i < 300 && status != wanted; i++)
        {
            await Task.Delay(100);
            using var reply = await server.Http.GetAsync("/health");
            status = reply.StatusCode;
        }
        Assert.Equal(wanted, status);
    }
}
