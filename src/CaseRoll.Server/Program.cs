using CaseRoll.Server.Endpoints;
using CaseRoll.Server.Hosting;

namespace CaseRoll.Server;

/// <summary>Runs the game server on its own; settings come from appsettings.json, the environment and the command line.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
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
        app.MapAdmin(app.Services.GetRequiredService<GameRules>().OperatorToken);
    }
}
