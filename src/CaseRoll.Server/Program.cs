using CaseRoll.Server.Endpoints;
using CaseRoll.Server.Hosting;

namespace CaseRoll.Server;

/// <summary>Runs the game server on its own; settings come from appsettings.json, the environment and the command line.</summary>
internal static class Program
{
    private static async Task Main(string[] args)
    {
        var app = GameHost.Build(args);
        MapEndpoints(app);
        await app.RunAsync();
    }

    /// <summary>Every request the game makes, one group per feature.</summary>
    internal static void MapEndpoints(WebApplication app)
    {
        app.MapHealth();
        app.MapAccounts();
        app.MapVersion();
        app.MapClock();
        app.MapDailyTask();
        app.MapPromoCodes();
        app.MapCampaign();
        app.MapLeaderboard();
    }
}
