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
