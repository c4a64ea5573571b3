using System.Globalization;
using CaseRoll.Server.Hosting;

namespace CaseRoll.Server.Endpoints;

/// <summary>The server's date-time (timing the fortune wheel) and weekday number (the daily task).</summary>
internal static class ClockEndpoints
{
    public static void MapClock(this WebApplication app)
    {
        app.MapGet("/db/time.php", (GameRules rules) =>
            Results.Text(rules.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        app.MapGet("/db/day.php", (GameRules rules) =>
            Results.Text(rules.DayNumber.ToString(CultureInfo.InvariantCulture)));
    }
}
