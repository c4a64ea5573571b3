/*
 * Opens the listener first, sends a request to its address and only then starts the server on it,
 * so the request must wait for an answer instead of being refused. The options from ForGame also
 * leave /metrics unanswered, while /health still works.
 */
using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>The server a game runs inside itself: listening before it starts, and without the operator's figures.</summary>
public class GameOwnServerTests
{
    [Fact]
    public async Task A_request_sent_before_the_server_is_up_is_answered_once_it_is_and_no_figures_are_served()
    {
        var folder = TestServer.NewFolder();
        using var listener = GameServer.OpenListener();
        var address = GameServer.AddressOf(listener);
        using var http = new HttpClient { BaseAddress = address };
        var early = http.PostAsync("/db/regcase4.php", new FormUrlEncodedContent([new("Id", "EARLY"), new("SaveFile", "")]));
        // A refused connection would have ended the request by now; still pending, it waits in the
        // queue of the open listener.
        await Task.Delay(200);
        Assert.False(early.IsCompleted);

        await using var server = await GameServer.StartAsync(GameServerOptions.ForGame(Path.Combine(folder, "server.db"), "1.2.3", listener));
        Assert.Equal(address, server.BaseAddress);
        using (var registered = await early)
        {
            Assert.Equal("registered", await registered.Content.ReadAsStringAsync());
        }
        Assert.Equal("OK", await http.GetStringAsync("/health"));
        using var figures = await http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.NotFound, figures.StatusCode);
    }
}
