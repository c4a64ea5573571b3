using System.Collections.Frozen;
using CaseRoll.Server.Endpoints;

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

    public static GameRules From(GameSettings settings, TimeProvider clock)
    {
        foreach (var slot in settings.PromoCodes.Keys)
        {
            if (!PromoEndpoints.Slots.Contains(slot))
            {
                throw new InvalidOperationException($"Game:PromoCodes has an unknown slot \"{slot}\".");
            }
        }
        if (settings.Leaderboard.RefreshSeconds is < 0 or > 3600)
        {
            throw new InvalidOperationException($"Game:Leaderboard:RefreshSeconds is {settings.Leaderboard.RefreshSeconds}; it must be 0 to 3600.");
        }
        var picture = settings.Campaign.Picture;
        return new GameRules(
            settings.Version ?? "",
            settings.DailyReward,
            settings.DailyTarget,
            FindZone(settings.TimeZone),
            clock,
            settings.PromoCodes.ToFrozenDictionary(StringComparer.Ordinal),
            settings.Campaign.Number,
            settings.Campaign.Link ?? "",
            string.IsNullOrEmpty(picture) ? null : Path.GetFullPath(picture))
        {
            DeviceKeys = settings.DeviceKeys,
            BoardOn = settings.Leaderboard.Enabled,
            BoardRefresh = TimeSpan.FromSeconds(settings.Leaderboard.RefreshSeconds),
        };
    }

    private static TimeZoneInfo FindZone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException)
        {
            throw new InvalidOperationException($"Game:TimeZone \"{id}\" is not a known time zone.", e);
        }
    }
}
