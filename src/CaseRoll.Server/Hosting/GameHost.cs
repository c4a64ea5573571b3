using System.Net;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Hosting;

/// <summary>Builds the web application, standalone or in-process; the endpoints are mapped by the caller.</summary>
internal static class GameHost
{
    private const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Standalone: settings from appsettings.json, environment variables and the command line.</summary>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        var settings = builder.Configuration.GetSection("Game").Get<GameSettings>() ?? new GameSettings();
        var databasePath = builder.Configuration["Database"] ?? "caseroll.db";
        return Finish(builder, settings, databasePath, TimeProvider.System);
    }

    /// <summary>In-process: settings from the options alone, quiet logs, and no hold on the console's Ctrl+C.</summary>
    public static WebApplication Build(GameServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.Sources.Clear();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        return Finish(builder, options.Game, options.DatabasePath, options.Clock);
    }

    private static WebApplication Finish(WebApplicationBuilder builder, GameSettings settings, string databasePath, TimeProvider clock)
    {
        var rules = GameRules.From(settings, clock);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = GameForm.MaxBodyBytes;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(_ => new Database(databasePath));
        builder.Services.AddSingleton<SaveWriter>();

        var app = builder.Build();
        // Open the database and the writer now, so a bad path fails the start rather than the first request.
        app.Services.GetRequiredService<SaveWriter>();
        app.Use(BadInputException.AnswerAsync);
        return app;
    }
}
