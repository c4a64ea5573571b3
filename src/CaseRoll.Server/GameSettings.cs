using Microsoft.Extensions.Configuration;

namespace CaseRoll.Server;

/// <summary>
/// The values the server hands out to the game. A standalone server reads them from the "Game"
/// configuration section; an in-process one takes them from <see cref="GameServerOptions.Game"/>.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The current version string; a game with another installed version shows the update prompt.</summary>
    public string Version { get; set; } = "1.0.0";

    /// <summary>Coins paid for today's daily task.</summary>
    public int DailyReward { get; set; } = 500;

    /// <summary>Cases to open for today's daily task.</summary>
    public int DailyTarget { get; set; } = 10;

    /// <summary>IANA time zone of the server's clock, date-time and day number.</summary>
    public string TimeZone { get; set; } = "UTC";

    /// <summary>
    /// The promo code of each slot, by slot text: "4", "5", "9", "10", "14", "15", "19", "20", "24",
    /// "015", "115", "125", "135", "145", "25". A slot without a code answers the empty text.
    /// </summary>
    public Dictionary<string, string> PromoCodes { get; set; } = [];

    /// <summary>The cross-promotion campaign.</summary>
    public CampaignSettings Campaign { get; set; } = new();

    /// <summary>
    /// Whether a registration that makes an account hands the device a key, and fetch and upload of
    /// an account with a key need it.
    /// </summary>
    public bool DeviceKeys { get; set; } = true;

    /// <summary>How fast one client may register and one account may upload, and how bodies are let in.</summary>
    public LimitSettings Limits { get; set; } = new();

    /// <summary>The boards the server ranks its players on.</summary>
    public LeaderboardSettings Leaderboard { get; set; } = new();

    /// <summary>What the operator may do over HTTP, under /admin.</summary>
    public OperatorSettings Operator { get; set; } = new();

    /// <summary>
    /// The settings the server ships with: the "Game" section of the appsettings.json beside the
    /// standalone server (a version, the daily task, a few promo codes, no campaign). The in-process
    /// server starts from these too, so a default game has working promo codes.
    /// </summary>
    public static GameSettings Shipped()
    {
        using var file = typeof(GameSettings).Assembly.GetManifestResourceStream("CaseRoll.Server.appsettings.json")
            ?? throw new InvalidOperationException("The shipped appsettings.json is missing from the server.");
        var settings = new GameSettings();
        new ConfigurationBuilder().AddJsonStream(file).Build().GetSection("Game").Bind(settings);
        return settings;
    }
}

/// <summary>Request limits; past one the server answers 429.</summary>
public sealed class LimitSettings
{
    /// <summary>Whether the limits apply; unset means yes for the standalone server, no for the in-process one.</summary>
    public bool? Enabled { get; set; }

    /// <summary>Registrations a minute from one client address.</summary>
    public int RegistrationsPerMinute { get; set; } = 30;

    /// <summary>Uploads a second to one account.</summary>
    public int UploadsPerSecond { get; set; } = 10;

    /// <summary>
    /// Load balancers and proxies (addresses, or networks such as "10.0.0.0/8") whose X-Forwarded-For
    /// names the client; from any other sender the header is ignored.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>
    /// Bodies over 1 MiB read at once; more wait their turn (<see cref="LargeBodiesWaiting"/>), past those answered 503.
    /// Unset: as many as fit in a quarter of the memory the process may use, at most two a core (at least 16).
    /// </summary>
    public int? LargeBodiesAtOnce { get; set; }

    /// <summary>Bodies over 1 MiB waiting for a place, each holding at most its first 1 MiB. Unset: four times the places, at least 256.</summary>
    public int? LargeBodiesWaiting { get; set; }

    /// <summary>The slowest a request body may arrive, after a 5-second grace; a slower one is dropped.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 1024;
}

/// <summary>Operator requests under /admin, allowed with "Authorization: Bearer &lt;token&gt;".</summary>
public sealed class OperatorSettings
{
    /// <summary>The operator's secret; empty (the default) turns every operator request off (404).</summary>
    public string Token { get; set; } = "";
}

/// <summary>The leaderboard across the server's players.</summary>
public sealed class LeaderboardSettings
{
    /// <summary>
    /// Whether each record's figures are kept for the boards and /db/leaderboard answers; off, records go
    /// in without figures (the boards then show the figures of each account's last record before).
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// How old, in seconds (0 to 3600), this server's copy of a board may grow before it is read again;
    /// 0 reads the board for every request, right for a small server, not for one of many thousands.
    /// </summary>
    public int RefreshSeconds { get; set; } = 10;
}

/// <summary>The cross-promotion campaign the game shows once to each player.</summary>
public sealed class CampaignSettings
{
    /// <summary>The campaign number; 0 means no campaign.</summary>
    public int Number { get; set; }

    /// <summary>The link the campaign's play-now button opens.</summary>
    public string Link { get; set; } = "";

    /// <summary>Path of the campaign's PNG picture; empty for none.</summary>
    public string Picture { get; set; } = "";
}
