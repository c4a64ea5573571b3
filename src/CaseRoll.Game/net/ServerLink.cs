using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What the last reply to one request path was: its status (0 when the network failed), failure text, and how many replies that path has had.</summary>
public sealed record RequestOutcome(int Status, string? Error, bool TooLong, int Replies)
{
    public bool Failed => Error != null;
}

/// <summary>
/// The game server's request paths, and sending them to the configured base address. It keeps what each path's
/// last reply was, so the game's state says how the server answered.
/// </summary>
public sealed class ServerLink
{
    public const string Register = "/db/regcase4.php";
    public const string Fetch = "/db/lognew4.php";
    public const string Upload = "/db/getdata7.php";
    public const string Version = "/db/version5.php";
    public const string Time = "/db/time.php";
    public const string Day = "/db/day.php";
    public const string DailyMoney = "/db/dailymoney3.php";
    public const string DailyCases = "/db/dailycase3.php";
    public const string Promo = "/db/getdata8.php";
    public const string CampaignNumber = "/db/reklgame/reklvklzint.php";
    public const string CampaignLink = "/db/reklgame/urlzint.php";
    public const string CampaignPicture = "/db/reklgame/zintimage.png";
    public const string Leaderboard = "/db/leaderboard";

    /// <summary>Written before the failure text of any failed request.</summary>
    public const string FailureLine = "Ошибка";

    /// <summary>The longest save record the server keeps, so the longest fetch reply taken.</summary>
    public const int MaxRecordBytes = 8 * 1024 * 1024;

    /// <summary>The longest campaign picture taken.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    /// <summary>The longest leaderboard reply taken: a hundred rows of long names.</summary>
    public const int MaxBoardBytes = 64 * 1024;

    /// <summary>The header of a registration's reply that carries this device's key for the account.</summary>
    public const string DeviceKeyHeader = "X-Device-Key";

    private readonly WebLink web;
    private readonly string baseAddress;

    public ServerLink(WebLink web, string baseAddress, string probe)
    {
        this.web = web;
        this.baseAddress = baseAddress.TrimEnd('/');
        ProbeAddress = probe;
    }

    public string ProbeAddress { get; }

    /// <summary>Whether this is the server the game runs inside itself.</summary>
    public bool BuiltIn { get; init; }

    /// <summary>The server's host name, as the player knows it.</summary>
    public string Host => Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) ? uri.Host : baseAddress;

    private readonly object gate = new();
    private readonly Dictionary<string, RequestOutcome> last = new(StringComparer.Ordinal);

    /// <summary>The last reply to a path (the probe's is under <see cref="ProbeAddress"/>), or null before one.</summary>
    public RequestOutcome? Last(string path)
    {
        lock (gate) return last.TryGetValue(path, out var outcome) ? outcome : null;
    }

    /// <summary>A GET whose reply is a short text.</summary>
    public WebCall Get(string path) => Tracked(path, web.Get(baseAddress + path));

    /// <summary>A form POST whose reply is a short text.</summary>
    public WebCall Post(string path, params (string Name, string Value)[] fields) => Tracked(path, web.PostForm(baseAddress + path, fields));

    /// <summary>The campaign picture, at most <see cref="MaxPictureBytes"/>.</summary>
    public WebCall GetPicture(string path) => Tracked(path, web.Send(new WebRequest(baseAddress + path) { MaxBytes = MaxPictureBytes }));

    /// <summary>The fetch of an account's save record, with the device's key for it when one is held.</summary>
    public WebCall FetchRecord(string? deviceKey, params (string Name, string Value)[] fields) =>
        Tracked(Fetch, web.Send(FetchRequest(baseAddress, deviceKey, fields)));

    /// <summary>The fetch of a record from the server at <paramref name="baseAddress"/>, as the game sends it.</summary>
    internal static WebRequest FetchRequest(string baseAddress, string? deviceKey, IReadOnlyList<(string Name, string Value)> fields) =>
        new(baseAddress.TrimEnd('/') + Fetch) { Form = fields, MaxBytes = MaxRecordBytes, Headers = Authorization(deviceKey) };

    /// <summary>A leaderboard request, authorised as a fetch is: with the device's key for the account when one is held.</summary>
    public WebCall FetchBoard(string? deviceKey, params (string Name, string Value)[] fields) =>
        Tracked(Leaderboard, web.Send(new WebRequest(baseAddress + Leaderboard) { Form = fields, MaxBytes = MaxBoardBytes, Headers = Authorization(deviceKey) }));

    /// <summary>Sends an upload's form from any thread, with the key held for its account when there is one.</summary>
    public async Task<WebReply> SendUpload(IReadOnlyList<(string Name, string Value)> form, DeviceKeys keys)
    {
        var account = form.FirstOrDefault(f => f.Name == "Id").Value ?? "";
        var reply = await web.SendAsync(new WebRequest(baseAddress + Upload) { Form = form, Headers = Authorization(keys.For(account)) }).ConfigureAwait(false);
        Heard(Upload, reply);
        return reply;
    }

    /// <summary>The connectivity probe: any reply without failure means the network works (its body is not read).</summary>
    public WebCall Probe() => Tracked(ProbeAddress, web.Send(new WebRequest(ProbeAddress) { DiscardBody = true }));

    private WebCall Tracked(string path, WebCall call) => call.WhenDone(c => Heard(path, c.Reply));

    private void Heard(string path, WebReply reply)
    {
        lock (gate)
        {
            var replies = last.TryGetValue(path, out var before) ? before.Replies + 1 : 1;
            last[path] = new RequestOutcome(reply.Status, reply.Error, reply.TooLong, replies);
        }
    }

    // Against a server that issues no keys nothing is held, so the requests stay exactly as they were.
    private static (string, string)[] Authorization(string? deviceKey) =>
        deviceKey is null ? Array.Empty<(string, string)>() : new[] { ("Authorization", "Bearer " + deviceKey) };
}
