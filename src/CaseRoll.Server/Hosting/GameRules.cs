using System.Collections.Frozen;

namespace CaseRoll.Server.Hosting;

/// <summary>The checked, fixed copy of the game settings that the endpoints answer from.</summary>
internal sealed record GameRules(
    string Version,
    int DailyReward,
    int DailyTarget,
    TimeZoneInfo Zone,
    TimeProvider Clock,
    FrozenDictionary<string, string> PromoCodes,
    int CampaignNumber,
    string CampaignLink,
    string? CampaignPicture)
{
    /// <summary>Whether registrations hand out device keys and fetch and upload check them.</summary>
    public bool DeviceKeys { get; init; }

    /// <summary>The operator's token for requests under /admin; empty when there are none.</summary>
    public string OperatorToken { get; init; } = "";

    /// <summary>Whether the request limits apply.</summary>
    public bool Limited { get; init; }

    /// <summary>Whether the server keeps the boards and answers /db/leaderboard.</summary>
    public bool BoardOn { get; init; }

    /// <summary>How old this server's copy of a board may grow; zero reads it for every request.</summary>
    public TimeSpan BoardRefresh { get; init; }

    /// <summary>The server's wall-clock time in its time zone.</summary>
    public DateTime LocalNow => TimeZoneInfo.ConvertTime(Clock.GetUtcNow(), Zone).DateTime;

    /// <summary>The weekday of the server's date: 1 Monday ... 7 Sunday.</summary>
    public int DayNumber => ((int)LocalNow.DayOfWeek + 6) % 7 + 1;

    /// <summary>The rules of settings already checked by <see cref="GameSettingsCheck"/>.</summary>
    public static GameRules From(GameSettings settings, TimeProvider clock)
    {
        var picture = settings.Campaign.Picture;
        return new GameRules(
            settings.Version ?? "",
            settings.DailyReward,
            settings.DailyTarget,
            GameSettingsCheck.FindZone(settings.TimeZone)!,
            clock,
            settings.PromoCodes.ToFrozenDictionary(StringComparer.Ordinal),
            settings.Campaign.Number,
            settings.Campaign.Link ?? "",
            string.IsNullOrEmpty(picture) ? null : Path.GetFullPath(picture))
        {
            DeviceKeys = settings.DeviceKeys,
            BoardOn = settings.Leaderboard.Enabled,
            BoardRefresh = TimeSpan.FromSeconds(settings.Leaderboard.RefreshSeconds),
            OperatorToken = settings.Operator.Token ?? "",
        };
    }
}
