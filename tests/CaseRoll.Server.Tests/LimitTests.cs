using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>Registrations per client address and uploads per account, past which the server answers 429.</summary>
public class LimitTests
{
    private static GameSettings Limited(params string[] trustedProxies) => new()
    {
        Limits = new LimitSettings { Enabled = true, RegistrationsPerMinute = 3, UploadsPerSecond = 2, TrustedProxies = [.. trustedProxies] },
    };

    [Fact]
    public async Task Registrations_past_the_limit_get_429_while_health_and_other_requests_still_answer()
    {
        await using var server = await TestServer.StartAsync(Limited());
        await server.RegisterAsync("OTHER", "");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            using var reply = await server.PostFormAsync("/db/regcase4.php", ("Id", $"R{i}"), ("SaveFile", ""));
            statuses.Add(reply.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], statuses);
        Assert.Equal(3, server.CountAccounts());
        Assert.Equal("OK", await server.GetTextAsync("/health"));
        Assert.Equal("saved", await server.UploadAsync("OTHER", "{}"));
    }

    [Fact]
    public async Task Uploads_past_the_limit_of_one_account_get_429_and_are_not_stored()
    {
        await using var server = await TestServer.StartAsync(Limited());
        await server.RegisterAsync("BUSY", "");
        await server.RegisterAsync("CALM", "");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            using var reply = await server.SendFormAsync("/db/getdata7.php", server.Keys["BUSY"], TestServer.UploadFields("BUSY", $$"""{"money":{{i}}}"""));
            statuses.Add(reply.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], statuses);
        Assert.Equal("""{"money":1}""", await server.FetchAsync("BUSY"));
        Assert.Equal("saved", await server.UploadAsync("CALM", "{}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task X_forwarded_for_names_the_client_only_when_the_sender_is_a_trusted_proxy(bool trusted)
    {
        await using var server = await TestServer.StartAsync(trusted ? Limited("127.0.0.1") : Limited("10.9.9.9"));
        async Task<HttpStatusCode> RegisterFrom(string client, int n)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/db/regcase4.php")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("Id", $"{client.Replace('.', '_')}-{n}"), KeyValuePair.Create("SaveFile", "")]),
            };
            request.Headers.Add("X-Forwarded-For", client);
            using var reply = await server.Http.SendAsync(request);
            return reply.StatusCode;
        }

        for (var n = 0; n < 3; n++)
        {
            Assert.Equal(HttpStatusCode.OK, await RegisterFrom("203.0.113.1", n));
        }
        Assert.Equal((HttpStatusCode)429, await RegisterFrom("203.0.113.1", 3));
        Assert.Equal(trusted ? HttpStatusCode.OK : (HttpStatusCode)429, await RegisterFrom("203.0.113.2", 0));
    }

    [Fact]
    public async Task The_in_process_server_has_no_limits_unless_asked()
    {
        await using var server = await TestServer.StartAsync(new GameSettings { Limits = new LimitSettings { RegistrationsPerMinute = 1, UploadsPerSecond = 1 } });
        for (var i = 0; i < 3; i++)
        {
            await server.RegisterAsync($"FREE{i}", "");
            await server.UploadAsync("FREE", "{}");
        }
    }
}
