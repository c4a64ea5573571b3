/*
 * Records each outgoing request in a shared list before sending it, for tests to query by path.
 */
namespace CaseRoll.Game.Tests;

/// <summary>Passes every request on to the real server and keeps what was sent.</summary>
internal sealed class RecordingHandler : DelegatingHandler
{
    public RecordingHandler() : base(new SocketsHttpHandler()) { }

    public List<(string Method, string Path, string Body)> Sent { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
        // Added before the send, so a request that then fails is still listed.
        lock (Sent) Sent.Add((request.Method.Method, request.RequestUri!.AbsolutePath, body));
        return await base.SendAsync(request, ct);
    }

    public List<(string Method, string Path, string Body)> To(string path)
    {
        // Copies under the same lock, so later sends cannot disturb the caller's list.
        lock (Sent) return Sent.Where(s => s.Path == path).ToList();
    }
}
