/*
 * Starts GameServer directly on a database file in a new folder and checks its address, its
 * shutdown and its stored records. Without a port in the options it picks a free one on loopback,
 * otherwise it takes the one given. Stopping must release both port and file, which the restart
 * test relies on when a second server opens the same database.
 */
using System.Net;
using System.Net.Sockets;

namespace CaseRoll.Server.Tests;

public class GameServerTests
{
    [Fact]
    public async Task Listens_on_loopback_at_a_free_port_and_lets_go_when_stopped()
    {
        var folder = TestServer.NewFolder();
        var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "a.db") });
        var address = server.BaseAddress;
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        using var http = new HttpClient { BaseAddress = address };
        Assert.Equal("OK", await http.GetStringAsync("/health"));

        await server.StopAsync();
        await server.DisposeAsync();

        // Nothing listens on the port any more, so the connection fails before any reply.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync("/health"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Listens_on_the_port_it_is_given()
    {
        var folder = TestServer.NewFolder();
        int port;
        // Port 0 lets the system choose a free one. The probe is disposed before the server
        // starts, since it would otherwise hold the port itself.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "a.db"), Port = port }))
        {
            Assert.Equal(new Uri($"http://127.0.0.1:{port}"), server.BaseAddress);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Records_outlive_a_restart_on_the_same_database()
    {
        await using var first = await TestServer.StartAsync();
        await first.UploadAsync("KEEPER", """{"Coins":42}""");
        await first.Server.StopAsync();

        await using var second = await GameServer.StartAsync(new GameServerOptions { DatabasePath = first.DatabasePath });
        using var http = new HttpClient { BaseAddress = second.BaseAddress };
        // The key was handed out by the first server; the second accepts it because keys are
        // stored with the accounts in the database.
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", first.Keys["KEEPER"]);
        using var fetch = await http.PostAsync("/db/lognew4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", "KEEPER")]));
        Assert.Equal("""{"Coins":42}""", await fetch.Content.ReadAsStringAsync());
    }
}
