using System.Net;
using System.Threading.RateLimiting;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Leaderboard;
using CaseRoll.Server.Storage;
using Microsoft.AspNetCore.HttpOverrides;
using Prometheus;

namespace CaseRoll.Server.Hosting;

/// <summary>Builds the web application, standalone or in-process; the endpoints are mapped by the caller.</summary>
internal static class GameHost
{
    private const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Standalone: settings from the appsettings.json beside the program, environment variables and
    /// the command line; PostgreSQL when "ConnectionStrings:Postgres" is set, else the SQLite "Database".
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        // https endpoints and certificates from the Kestrel settings, for a server that ends TLS itself.
        builder.WebHost.UseKestrelHttpsConfiguration();
        var settings = builder.Configuration.GetSection("Game").Get<GameSettings>() ?? new GameSettings();
        var postgres = builder.Configuration.GetConnectionString("Postgres");
        var databasePath = builder.Configuration["Database"] ?? "caseroll.db";
        Func<BoardUpkeep?, IAccountStore> store = string.IsNullOrEmpty(postgres)
            ? board => new SqliteStore(databasePath, board)
            : board => new PostgresStore(postgres, board);
        return Finish(builder, settings, store, TimeProvider.System, limitsByDefault: true);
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
        Func<BoardUpkeep?, IAccountStore> store = options.PostgresConnectionString is { Length: > 0 } postgres
            ? board => new PostgresStore(postgres, board)
            : board => new SqliteStore(options.DatabasePath, board);
        return Finish(builder, options.Game, store, options.Clock, limitsByDefault: false);
    }

    private static WebApplication Finish(WebApplicationBuilder builder, GameSettings settings, Func<BoardUpkeep?, IAccountStore> store, TimeProvider clock, bool limitsByDefault)
    {
        var limits = settings.Limits;
        var limited = limits.Enabled ?? limitsByDefault;
        var rules = GameRules.From(settings, clock) with { Limited = limited };
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = GameForm.MaxBodyBytes;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(services => store(rules.BoardOn
            ? new BoardUpkeep(clock, services.GetRequiredService<ILoggerFactory>().CreateLogger("CaseRoll.Server.Leaderboard"))
            : null));
        builder.Services.AddSingleton(services => new BoardCache(services.GetRequiredService<IAccountStore>(), clock, rules.BoardRefresh));
        builder.Services.AddSingleton(new OperatorAccess(settings.Operator.Token));
        builder.Services.AddSingleton<StoreProbe>();
        builder.Services.AddHostedService(services => services.GetRequiredService<StoreProbe>());
        builder.Services.AddSingleton(_ => new UploadLimiter(limited ? limits.UploadsPerSecond : 0));
        if (limited)
        {
            builder.Services.AddRateLimiter(limiter =>
            {
                limiter.OnRejected = async (context, ct) =>
                {
                    context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                    context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                    await context.HttpContext.Response.WriteAsync("too many registrations", ct);
                };
                limiter.AddPolicy(RegistrationPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "",
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = limits.RegistrationsPerMinute, Window = TimeSpan.FromMinutes(1) }));
            });
        }

        var app = builder.Build();
        // Open the store and its writer now, so a bad path or connection fails the start rather than the first request.
        app.Services.GetRequiredService<IAccountStore>();
        if (limited && limits.TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders(ForwardedFrom(limits.TrustedProxies));
        }
        // Outside the refusals, so a refused request is counted with the status it was answered with.
        app.UseHttpMetrics();
        app.Use(BadInputException.AnswerAsync);
        if (limited)
        {
            app.UseRateLimiter();
        }
        return app;
    }

    /// <summary>The name of the rate-limit policy on registrations.</summary>
    public const string RegistrationPolicy = "registrations";

    private static ForwardedHeadersOptions ForwardedFrom(List<string> proxies)
    {
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
        // Only the listed senders are believed; the defaults would trust loopback too.
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            if (IPAddress.TryParse(proxy, out var address))
            {
                options.KnownProxies.Add(address);
            }
            else if (System.Net.IPNetwork.TryParse(proxy, out var network))
            {
                options.KnownIPNetworks.Add(network);
            }
            else
            {
                throw new InvalidOperationException($"Game:Limits:TrustedProxies has \"{proxy}\", which is neither an address nor a network.");
            }
        }
        return options;
    }
}
