using System.Runtime.CompilerServices;
using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// HTTP for the game: GET and URL-encoded form POST. A call is awaited by a routine and always finishes
/// on the main thread in a later frame. There is no retry: a network failure or an error status sets
/// <see cref="WebCall.Failed"/>.
/// </summary>
public sealed class WebLink : IDisposable
{
    private readonly HttpClient client;

    /// <param name="handler">Where requests go; tests wrap the real handler to see what was sent.</param>
    public WebLink(HttpMessageHandler? handler = null)
    {
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        client.Timeout = TimeSpan.FromSeconds(100);
    }

    private int inFlight;

    /// <summary>Calls made so far, for diagnostics and tests.</summary>
    public int Sent { get; private set; }

    /// <summary>Calls whose reply has not arrived yet (once it has, it waits in the game loop's queue).</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<WebCall, DateTime> pending = new();

    /// <summary>The addresses of the calls still in flight, with when each was sent (diagnostics).</summary>
    public IReadOnlyList<string> Pending => pending.Select(p => $"{p.Key.Url} since {p.Value:HH:mm:ss.fff}").ToList();

    public WebCall Get(string url) => Send(new HttpRequestMessage(HttpMethod.Get, url), url);

    /// <summary>A form POST with the fields in the order given, UTF-8 and URL-encoded.</summary>
    public WebCall PostForm(string url, params (string Name, string Value)[] fields)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        };
        return Send(request, url);
    }

    private WebCall Send(HttpRequestMessage request, string url)
    {
        Sent++;
        Interlocked.Increment(ref inFlight);
        WebCall? call = null;
        call = new WebCall(url, SynchronizationContext.Current, () =>
        {
            Interlocked.Decrement(ref inFlight);
            pending.TryRemove(call!, out _);
        });
        pending[call] = DateTime.Now;
        // Off the game loop's context: the request must go on even if the scene that made it is gone.
        _ = Task.Run(() => Run(call, request));
        return call;
    }

    private async Task Run(WebCall call, HttpRequestMessage request)
    {
        try
        {
            using var response = await client.SendAsync(request).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var failure = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
            call.Complete((int)response.StatusCode, bytes, failure);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException or UriFormatException)
        {
            call.Complete(0, Array.Empty<byte>(), e.Message);
        }
        finally
        {
            request.Dispose();
        }
    }

    public void Dispose() => client.Dispose();
}

/// <summary>One request in flight or finished. Await it in a routine.</summary>
public sealed class WebCall : INotifyCompletion
{
    private readonly SynchronizationContext? mainThread;
    private readonly Action delivered;
    private readonly object gate = new();
    private Action? continuation;
    private bool finished;

    internal WebCall(string url, SynchronizationContext? mainThread, Action delivered)
    {
        Url = url;
        this.mainThread = mainThread;
        this.delivered = delivered;
    }

    public string Url { get; }

    /// <summary>Set on the main thread once the reply (or the failure) has been delivered.</summary>
    public bool IsDone { get; private set; }

    public bool Failed => Error != null;

    /// <summary>The failure text, or null.</summary>
    public string? Error { get; private set; }

    public int Status { get; private set; }

    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The reply body read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    public WebCall GetAwaiter() => this;

    public bool IsCompleted => IsDone;

    public WebCall GetResult() => this;

    public void OnCompleted(Action next)
    {
        lock (gate)
        {
            if (!finished) { continuation = next; return; }
        }
        Deliver(next);
    }

    internal void Complete(int status, byte[] bytes, string? error)
    {
        Action? next;
        lock (gate)
        {
            Status = status;
            Bytes = bytes;
            Error = error;
            finished = true;
            next = continuation;
            continuation = null;
        }
        Deliver(next);
        delivered();
    }

    private void Deliver(Action? next)
    {
        if (mainThread is null)
        {
            Done(next);
            return;
        }
        mainThread.Post(_ => Done(next), null);
    }

    private void Done(Action? next)
    {
        IsDone = true;
        next?.Invoke();
    }
}
