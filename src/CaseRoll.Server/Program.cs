using System.Globalization;
using CaseRoll.Server.Endpoints;
using CaseRoll.Server.Hosting;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server;

/// <summary>Runs the game server on its own; settings come from appsettings.json, the environment and the command line.</summary>
internal static class Program
{
    private const string SeedOption = "--seed-accounts";

    private static async Task<int> Main(string[] args)
    {
        // "--seed-accounts N": fill the configured store with N synthetic accounts for load tests, then stop.
        var seed = Array.IndexOf(args, SeedOption);
        if (seed >= 0)
        {
            if (seed + 1 >= args.Length || !int.TryParse(args[seed + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > 10_000_000)
            {
                await Console.Error.WriteLineAsync($"{SeedOption} takes a number of accounts from 1 to 10000000.");
                return 2;
            }
            await using var store = GameHost.Build([.. args[..seed], .. args[(seed + 2)..]]);
            await AccountSeeder.SeedAsync(store.Configuration, count, store.Logger);
            return 0;
        }
        var app = GameHost.Build(args);
        MapEndpoints(app);
        await app.RunAsync();
        return 0;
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
