using System.Runtime.CompilerServices;
using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// HTTP for the game: GET and URL-encoded form POST. A call is awaited by a routine and always finishes
/// on the main thread in a later frame. A network failure, an error status or a reply longer than the request
/// allows sets <see cref="WebCall.Failed"/>. The one retry: a request whose kept-alive connection the server
/// (or a proxy) had closed fails before any reply, and goes again at once on a new connection; every request
/// of the game is safe to send twice (an upload's latest record wins).
/// </summary>
public sealed class WebLink : IDisposable
{
    /// <summary>The longest reply a request takes unless it says otherwise: a short text.</summary>
    public const int DefaultMaxBytes = 8 * 1024;

    private readonly HttpClient client;

    /// <param name="handler">Where requests go; tests wrap the real handler to see what was sent.</param>
    public WebLink(HttpMessageHandler? handler = null)
    {
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        client.Timeout = Timeout;
        // A connection of its own for each retry, never one from the pool (they may all have been closed alike).
        retryClient = handler is null ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) : client;
        retryClient.Timeout = Timeout;
    }

    private readonly HttpClient retryClient;


    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(100);

    private int inFlight;

    /// <summary>Calls made so far, for diagnostics and tests.</summary>
    public int Sent { get; private set; }

    /// <summary>Calls whose reply has not arrived yet (once it has, it waits in the game loop's queue).</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<object, (string Url, DateTime Since)> pending = new();

    /// <summary>The addresses of the calls still in flight, with when each was sent (diagnostics).</summary>
    public IReadOnlyList<string> Pending => pending.Values.Select(p => $"{p.Url} since {p.Since:HH:mm:ss.fff}").ToList();

    public WebCall Get(string url) => Send(new WebRequest(url));

    /// <summary>A form POST with the fields in the order given, UTF-8 and URL-encoded.</summary>
    public WebCall PostForm(string url, params (string Name, string Value)[] fields) => Send(new WebRequest(url) { Form = fields });

    /// <summary>Sends a request; the reply goes on in the routine that awaits it, on the main thread.</summary>
    public WebCall Send(WebRequest request)
    {
        Sent++;
        var call = new WebCall(request.Url, SynchronizationContext.Current);
        if (TakeAhead(request) is { } early)
        {
            _ = early.ContinueWith(sent => call.Complete(sent.Result), TaskScheduler.Default);
            return call;
        }
        var busy = Busy(request.Url);
        // Off the game loop's context: the request must go on even if the scene that made it is gone,
        // and the form is encoded there too, so a big record costs the frame nothing.
        _ = Task.Run(async () =>
        {
            using (busy) call.Complete(await Exchange(request).ConfigureAwait(false));
        });
        return call;
    }

    private readonly Dictionary<string, (WebRequest Request, Task<WebReply> Reply)> ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// A request sent ahead of the game asking for it (at start, before the scene is up): the first
    /// <see cref="Send"/> of the very same request takes its reply rather than sending again. A different request
    /// to the same address makes it moot.
    /// </summary>
    public void Ahead(WebRequest request, Task<WebReply> reply)
    {
        lock (ahead) ahead[request.Url] = (request, reply);
    }

    private Task<WebReply>? TakeAhead(WebRequest request)
    {
        lock (ahead)
        {
            if (!ahead.Remove(request.Url, out var early)) return null;
            return early.Request.SameAs(request) ? early.Reply : null;
        }
    }

    /// <summary>Sends a request from any thread and gives its reply there (uploads that outlive a frame).</summary>
    public async Task<WebReply> SendAsync(WebRequest request)
    {
        using (Busy(request.Url)) return await Exchange(request).ConfigureAwait(false);
    }

    /// <summary>Counts as a call in flight while held (also work that will send shortly, such as a queued upload).</summary>
    public IDisposable Busy(string what)
    {
        Interlocked.Increment(ref inFlight);
        var token = new object();
        pending[token] = (what, DateTime.Now);
        return new Release(() =>
        {
            pending.TryRemove(token, out _);
            Interlocked.Decrement(ref inFlight);
        });
    }

    private sealed class Release(Action done) : IDisposable
    {
        private Action? done = done;
        public void Dispose() => Interlocked.Exchange(ref done, null)?.Invoke();
    }

    private async Task<WebReply> Exchange(WebRequest request)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            HttpResponseMessage response;
            try
            {
                using var message = request.ToMessage();
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            }
            catch (HttpRequestException e) when (ClosedUnderIt(e))
            {
                using var again = request.ToMessage();
                response = await retryClient.SendAsync(again, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            }
            using (response) return await Read(request, response, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException or UriFormatException or ArgumentException or NotSupportedException)
        {
            return new WebReply(0, Array.Empty<byte>(), e.Message, null);
        }
    }

    /// <summary>
    /// The connection broke before a reply began: reset, cut while the request was written, or ended with no
    /// answer. A server that is not there at all (refused, no such host, TLS) is not retried.
    /// </summary>
    private static bool ClosedUnderIt(HttpRequestException e) =>
        e.HttpRequestError is HttpRequestError.ResponseEnded
        || (e.HttpRequestError is HttpRequestError.Unknown && e.InnerException is IOException or System.Net.Sockets.SocketException);

    private static async Task<WebReply> Read(WebRequest request, HttpResponseMessage response, CancellationToken ct)
    {
        var status = (int)response.StatusCode;
        var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        var failure = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {status} {response.ReasonPhrase}";
        if (request.DiscardBody) return new WebReply(status, Array.Empty<byte>(), failure, headers);
        var body = await ReadCapped(response.Content, request.MaxBytes, ct).ConfigureAwait(false);
        if (body is null) return new WebReply(status, Array.Empty<byte>(), $"reply longer than {request.MaxBytes} bytes refused", headers) { TooLong = true };
        return new WebReply(status, body, failure, headers);
    }

    /// <summary>The body, or null once it runs past the cap (by its declared length or by what arrives).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, int maxBytes, CancellationToken ct)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1L, content.Headers.ContentLength + 1 ?? 16 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var read = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) return null;
        return length == buffer.Length ? buffer : buffer[..length];
    }

    public void Dispose()
    {
        client.Dispose();
        if (retryClient != client) retryClient.Dispose();
    }
}

/// <summary>What to send: the address, the form (a POST when there is one), extra headers and the longest reply taken.</summary>
public sealed record WebRequest(string Url)
{
    /// <summary>The form fields in order; null sends a GET.</summary>
    public IReadOnlyList<(string Name, string Value)>? Form { get; init; }

    public IReadOnlyList<(string Name, string Value)> Headers { get; init; } = Array.Empty<(string, string)>();

    /// <summary>A longer reply is a failed request, read no further than this.</summary>
    public int MaxBytes { get; init; } = WebLink.DefaultMaxBytes;

    /// <summary>Only the status matters (a reachability probe): the body is not read.</summary>
    public bool DiscardBody { get; init; }

    /// <summary>The same request: address, form, headers and limits alike (a record compares its lists by reference).</summary>
    public bool SameAs(WebRequest other) =>
        Url == other.Url && MaxBytes == other.MaxBytes && DiscardBody == other.DiscardBody
        && (Form is null ? other.Form is null : other.Form != null && Form.SequenceEqual(other.Form))
        && Headers.SequenceEqual(other.Headers);

    internal HttpRequestMessage ToMessage()
    {
        var message = new HttpRequestMessage(Form is null ? HttpMethod.Get : HttpMethod.Post, Url);
        if (Form != null)
        {
            message.Content = new ByteArrayContent(FormBody.Encode(Form));
            message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(FormBody.ContentType);
        }
        foreach (var (name, value) in Headers) message.Headers.TryAddWithoutValidation(name, value);
        return message;
    }
}

/// <summary>A reply as it arrived: the status (0 when the network failed), the body, the failure text or null.</summary>
public sealed record WebReply(int Status, byte[] Bytes, string? Error, IReadOnlyDictionary<string, string>? Headers)
{
    public bool Failed => Error != null;

    /// <summary>The reply ran past the request's cap and was not read.</summary>
    public bool TooLong { get; init; }

    public string Text => Encoding.UTF8.GetString(Bytes);

    public string? Header(string name) => Headers != null && Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>One request in flight or finished. Await it in a routine.</summary>
public sealed class WebCall : INotifyCompletion
{
    private readonly SynchronizationContext? mainThread;
    private readonly object gate = new();
    private Action? continuation;
    private bool finished;
    private WebReply reply = new(0, Array.Empty<byte>(), null, null);

    internal WebCall(string url, SynchronizationContext? mainThread)
    {
        Url = url;
        this.mainThread = mainThread;
    }

    public string Url { get; }

    /// <summary>Set on the main thread once the reply (or the failure) has been delivered.</summary>
    public bool IsDone { get; private set; }

    public bool Failed => Error != null;

    /// <summary>The failure text, or null.</summary>
    public string? Error => reply.Error;

    public int Status => reply.Status;

    public byte[] Bytes => reply.Bytes;

    /// <summary>The whole reply: status, body and headers.</summary>
    public WebReply Reply => reply;

    /// <summary>The reply body read as UTF-8.</summary>
    public string Text => reply.Text;

    public WebCall GetAwaiter() => this;

    public bool IsCompleted => IsDone;

    public WebCall GetResult() => this;

    /// <summary>Has <paramref name="heard"/> told of the reply where the routine awaiting it hears it, just before (at once if it is in).</summary>
    public WebCall WhenDone(Action<WebCall> heard)
    {
        lock (gate)
        {
            if (!IsDone)
            {
                this.heard += heard;
                return this;
            }
        }
        heard(this);
        return this;
    }

    private Action<WebCall>? heard;

    public void OnCompleted(Action next)
    {
        lock (gate)
        {
            if (!finished) { continuation = next; return; }
        }
        Deliver(next);
    }

    internal void Complete(WebReply result)
    {
        Action? next;
        lock (gate)
        {
            reply = result;
            finished = true;
            next = continuation;
            continuation = null;
        }
        Deliver(next);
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
        Action<WebCall>? tell;
        lock (gate)
        {
            IsDone = true;
            tell = heard;
            heard = null;
        }
        tell?.Invoke(this);
        next?.Invoke();
    }
}
