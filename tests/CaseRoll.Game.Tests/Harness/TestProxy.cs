using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CaseRoll.Game.Tests;

/// <summary>
/// A small HTTP proxy on loopback in front of the real server: it can hold every request back for a while
/// (a server far away) and answer some paths itself (a server that misbehaves). It sees what passed.
/// </summary>
public sealed class TestProxy : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly HttpClient client = new();
    private readonly string target;
    private readonly List<(string Path, string? Authorization)> seen = new();
    private readonly List<(string Path, DateTime Arrived, DateTime Answered)> timeline = new();

    private TestProxy(WebApplication app, string target)
    {
        this.app = app;
        this.target = target.TrimEnd('/');
    }

    /// <summary>Where the game should send its requests.</summary>
    public string BaseAddress => app.Urls.Single().TrimEnd('/');

    /// <summary>How long each request is held before it goes on.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>Answers a request itself when it returns true (the server never sees it).</summary>
    public Func<HttpContext, Task<bool>>? Answer { get; set; }

    /// <summary>The paths asked so far, in order, with the Authorization header each carried.</summary>
    public IReadOnlyList<(string Path, string? Authorization)> Seen
    {
        get { lock (seen) return seen.ToList(); }
    }

    public IReadOnlyList<string> Paths => Seen.Select(s => s.Path).ToList();

    /// <summary>Each request answered so far: when it arrived and when its answer had gone.</summary>
    public IReadOnlyList<(string Path, DateTime Arrived, DateTime Answered)> Timeline
    {
        get { lock (timeline) return timeline.ToList(); }
    }

    public static async Task<TestProxy> Start(string target, TimeSpan delay = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var proxy = new TestProxy(app, target) { Delay = delay };
        app.Run(proxy.Handle);
        await app.StartAsync();
        return proxy;
    }

    private async Task Handle(HttpContext context)
    {
        var arrived = DateTime.UtcNow;
        await Forward(context);
        await context.Response.CompleteAsync();
        lock (timeline) timeline.Add((context.Request.Path.Value ?? "", arrived, DateTime.UtcNow));
    }

    private async Task Forward(HttpContext context)
    {
        var request = context.Request;
        lock (seen) seen.Add((request.Path.Value ?? "", request.Headers.Authorization.FirstOrDefault()));
        if (Delay > TimeSpan.Zero) await Task.Delay(Delay);
        if (Answer != null && await Answer(context)) return;

        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        using var forward = new HttpRequestMessage(new HttpMethod(request.Method), target + request.Path + request.QueryString);
        if (request.ContentLength > 0 || body.Length > 0)
        {
            forward.Content = new ByteArrayContent(body.ToArray());
            if (request.ContentType != null) forward.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }
        if (request.Headers.Authorization.Count > 0) forward.Headers.TryAddWithoutValidation("Authorization", request.Headers.Authorization.ToString());
        HttpResponseMessage reply;
        try
        {
            reply = await client.SendAsync(forward);
        }
        catch (HttpRequestException)
        {
            context.Response.StatusCode = 502;
            return;
        }
        using (reply)
        {
            context.Response.StatusCode = (int)reply.StatusCode;
            foreach (var h in reply.Headers) context.Response.Headers[h.Key] = h.Value.ToArray();
            context.Response.Headers.Remove("Transfer-Encoding");
            if (reply.Content.Headers.ContentType is { } type) context.Response.ContentType = type.ToString();
            await reply.Content.CopyToAsync(context.Response.Body);
        }
    }

    /// <summary>An answer of the given status and text.</summary>
    public static async Task Reply(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        await context.Response.WriteAsync(text);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        client.Dispose();
    }
}
