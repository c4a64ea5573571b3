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
        var seed = Array.IndexOf(args, SeedOption);
        if (seed >= 0)
        {
            return await SeedAsync(args, seed);
        }
        // Large records are decoded and checked on the pool's threads: with threads to spare from the start, a
        // burst of them does not leave /health and the small saves queued while the pool grows a thread at a time.
        ThreadPool.GetMinThreads(out var workers, out var completions);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), completions);
        WebApplication app;
        try
        {
            app = GameHost.Build(args);
            MapEndpoints(app);
            await app.StartAsync();
        }
        catch (Exception e)
        {
            // An operator's mistake, told in one line: no trace, nothing half started.
            await Console.Error.WriteLineAsync($"cannot start: {StartFailure.Describe(e)}");
            return 1;
        }
        var version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "?";
        var large = app.Services.GetService<LargeBodies>()?.AtOnce;
        app.Logger.LogInformation("CaseRoll server {Version}, accounts in {Store}, listening on {Addresses}{Large}",
            version, GameHost.StoreOf(app), string.Join(", ", app.Urls), large is null ? "" : $"; {large} large bodies at once");
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    /// <summary>"--seed-accounts N": fills the configured store with N synthetic accounts for load tests, then stops.</summary>
    private static async Task<int> SeedAsync(string[] args, int at)
    {
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > 10_000_000)
        {
            await Console.Error.WriteLineAsync($"{SeedOption} takes a number of accounts from 1 to 10000000.");
            return 2;
        }
        WebApplication store;
        try
        {
            store = GameHost.Build([.. args[..at], .. args[(at + 2)..]]);
        }
        catch (Exception e)
        {
            await Console.Error.WriteLineAsync($"cannot start: {StartFailure.Describe(e)}");
            return 1;
        }
        await using (store)
        {
            await AccountSeeder.SeedAsync(store.Configuration, count, store.Logger);
        }
        return 0;
    }

    /// <summary>Every request the game makes, one group per feature, and the operator's.</summary>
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
        app.MapAdmin(app.Services.GetRequiredService<GameRules>().OperatorToken);
    }
}
