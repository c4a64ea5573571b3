using System.Globalization;
using CaseRoll.Server.Hosting;

namespace CaseRoll.Server.Endpoints;

/// <summary>Today's daily task: its reward in coins and its target in opened cases.</summary>
internal static class DailyTaskEndpoints
{
    public static void MapDailyTask(this WebApplication app)
    {
        app.MapGet("/db/dailymoney3.php", (GameRules rules) =>
            Results.Text(rules.DailyReward.ToString(CultureInfo.InvariantCulture)));
        app.MapGet("/db/dailycase3.php", (GameRules rules) =>
            Results.Text(rules.DailyTarget.ToString(CultureInfo.InvariantCulture)));
    }
}
