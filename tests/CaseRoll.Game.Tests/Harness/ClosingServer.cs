/*
 * Relays HTTP requests to a target server over raw sockets, one per connection, and resets a
 * connection once a second request begins on it. Start binds a loopback port and launches the
 * accept loop, which gives each connection its own Serve task: read a request, forward it through
 * the shared HttpClient, write the reply back. The counters are shared between those tasks and the
 * test, hence the Interlocked and Volatile access.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CaseRoll.Game.Tests;

/// <summary>
/// A stand-in in front of the real server that answers one request per connection as if it would keep it open
/// (HTTP/1.1, no "Connection: close"), then closes it as soon as the next request starts on it, before any
/// reply: what a proxy does with connections it thinks idle.
/// </summary>
public sealed class ClosingServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseAddress reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly HttpClient client = new();
    private readonly string target;
    private readonly CancellationTokenSource stop = new();
    private int answered, cut;

    private ClosingServer(string target)
    {
        this.target = target.TrimEnd('/');
        listener.Start();
        _ = Accept();
    }

    public static ClosingServer Start(string target) => new(target);

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Requests answered, and requests cut off on a connection that had answered one already.</summary>
    public (int Answered, int Cut) Counts => (Volatile.Read(ref answered), Volatile.Read(ref cut));

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            // Cancelling the token or stopping the listener makes this wait throw, which ends the
            // loop.
            try { connection = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Serve(connection);
        }
    }

    private async Task Serve(TcpClient connection)
    {
        using (connection)
        {
            var stream = connection.GetStream();
            try
            {
                var (head, body) = await ReadRequest(stream);
                await Answer(stream, head, body);
                Interlocked.Increment(ref answered);
                // The next request on this connection gets no answer: the connection goes as it starts.
                if (await stream.ReadAsync(new byte[1]) > 0)
                {
                    Interlocked.Increment(ref cut);
                    // Lingering for zero seconds makes the close a reset, so the client sees its
                    // request fail rather than an orderly end.
                    connection.Client.LingerState = new LingerOption(true, 0);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    private static async Task<(string Head, byte[] Body)> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte stops exactly after the blank line, leaving the body's first byte
        // in the stream for ReadExactlyAsync.
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            bytes.Add(one[0]);
        }
        var head = Encoding.ASCII.GetString(bytes.ToArray());
        var length = Header(head, "Content-Length") is { } l ? int.Parse(l) : 0;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return (head, body);
    }

    /// <summary>
    /// Matches names in any case and takes the first hit, or null: for "Content-Length: 12" the
    /// slice starts at 15 and trims to "12".
    /// </summary>
    private static string? Header(string head, string name) => head.Split("\r\n")
        .Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)).Select(l => l[(name.Length + 1)..].Trim()).FirstOrDefault();

    private async Task Answer(NetworkStream stream, string head, byte[] body)
    {
        // "POST /a HTTP/1.1" gives the method "POST" and the path "/a", which joins on to a target
        // stripped of its trailing slash.
        var line = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
        using var forward = new HttpRequestMessage(new HttpMethod(line[0]), target + line[1]);
        if (body.Length > 0 || line[0] == "POST")
        {
            forward.Content = new ByteArrayContent(body);
            if (Header(head, "Content-Type") is { } type) forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        if (Header(head, "Authorization") is { } authorization) forward.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var reply = await client.SendAsync(forward);
        var content = await reply.Content.ReadAsByteArrayAsync();
        // Content-Length marks where the reply ends, so the client can finish reading while the
        // connection stays open.
        var answer = new StringBuilder($"HTTP/1.1 {(int)reply.StatusCode} {reply.ReasonPhrase}\r\nContent-Length: {content.Length}\r\n");
        if (reply.Headers.TryGetValues("X-Device-Key", out var keys)) answer.Append($"X-Device-Key: {keys.First()}\r\n");
        answer.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer.ToString()));
        await stream.WriteAsync(content);
        await stream.FlushAsync();
    }

    public ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        client.Dispose();
        return ValueTask.CompletedTask;
    }
}
