using System.Net;
using System.Threading.RateLimiting;
using CaseRoll.Server.Accounts;
using CaseRoll.Server.Endpoints;
using CaseRoll.Server.Forms;
using CaseRoll.Server.Leaderboard;
using CaseRoll.Server.Storage;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Npgsql;
using Prometheus;

namespace CaseRoll.Server.Hosting;

/// <summary>Builds the web application, standalone or in-process; the endpoints are mapped by the caller.</summary>
internal static class GameHost
{
    private const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Standalone: settings from the appsettings.json beside the program, environment variables and
    /// the command line; PostgreSQL when "ConnectionStrings:Postgres" is set, else the SQLite "Database".
    /// A setting out of its range, an unknown one, or a store that cannot be opened throws before anything listens.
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
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.UseUtcTimestamp = true;
            console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        });
        // A start that fails is told in one line by the program; the host would log it again with its trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        GameSettingsCheck.CheckKeys(builder.Configuration);
        var settings = GameSettingsCheck.Bind(builder.Configuration);
        var postgres = builder.Configuration.GetConnectionString("Postgres");
        var databasePath = Path.GetFullPath(builder.Configuration["Database"] ?? "caseroll.db");
        var (store, where) = string.IsNullOrEmpty(postgres)
            ? (board => new SqliteStore(databasePath, board), $"SQLite file {databasePath}")
            : PostgresFrom(postgres);
        var app = Finish(builder, settings, store, where, TimeProvider.System, limitsByDefault: true, metrics: true);
        OpenStore(app);
        return app;
    }

    /// <summary>
    /// In-process: settings from the options alone, quiet logs, and no hold on the console's Ctrl+C. The store is
    /// opened by <see cref="OpenStore"/> once its file is checked, which goes on beside this.
    /// </summary>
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
        if (options.Listener is { } listener)
        {
            // The socket listens already: Kestrel takes it over rather than making its own.
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listener);
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen((IPEndPoint)listener.LocalEndPoint!));
        }
        else
        {
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        }
        var (store, where) = options.PostgresConnectionString is { Length: > 0 } postgres
            ? PostgresFrom(postgres)
            : (board => new SqliteStore(options.DatabasePath, board), $"SQLite file {Path.GetFullPath(options.DatabasePath)}");
        return Finish(builder, options.Game, store, where, options.Clock, limitsByDefault: false, options.Metrics);
    }

    /// <summary>Opens the store and its writer now, so a bad path or connection fails the start rather than the first request.</summary>
    public static void OpenStore(WebApplication app)
    {
        try
        {
            app.Services.GetRequiredService<IAccountStore>();
        }
        catch (Exception e) when (e is not StartFailure)
        {
            throw new StartFailure($"{StoreOf(app)}: {StartFailure.Describe(e)}", e);
        }
    }

    /// <summary>The line that says where the accounts are: PostgreSQL's host and database, never its password.</summary>
    public static string StoreOf(WebApplication app) => app.Services.GetRequiredService<StoreDescription>().Text;

    /// <summary>Opens the store, with the boards' upkeep in its writes when the boards are on.</summary>
    private delegate IAccountStore StoreOpener(BoardUpkeep? board);

    private static (StoreOpener, string) PostgresFrom(string connectionString)
    {
        NpgsqlConnectionStringBuilder parsed;
        try
        {
            parsed = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // The text itself is never repeated: it may hold the password.
            throw new StartFailure($"ConnectionStrings:Postgres cannot be read: {e.Message}");
        }
        return (board => new PostgresStore(connectionString, board), $"PostgreSQL database {parsed.Database} on {parsed.Host}:{parsed.Port}");
    }

    private static WebApplication Finish(WebApplicationBuilder builder, GameSettings settings, StoreOpener store, string where, TimeProvider clock, bool limitsByDefault, bool metrics)
    {
        GameSettingsCheck.Check(settings);
        var limits = settings.Limits;
        var limited = limits.Enabled ?? limitsByDefault;
        var rules = GameRules.From(settings, clock) with { Limited = limited };
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = GameForm.MaxBodyBytes;
            // What a connection buffers ahead of the endpoint: a large body waiting for its turn holds no more.
            kestrel.Limits.MaxRequestBufferSize = 256 * 1024;
            if (limited)
            {
                kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
            }
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(new StoreDescription(where));
        builder.Services.AddSingleton(new OperatorFigures(metrics));
        builder.Services.AddSingleton(services => store(rules.BoardOn
            ? new BoardUpkeep(clock, services.GetRequiredService<ILoggerFactory>().CreateLogger(LeaderboardEndpoints.LogCategory))
            : null));
        builder.Services.AddSingleton(services => new KnownKeys(services.GetRequiredService<IAccountStore>(), clock));
        builder.Services.AddSingleton(services => new BoardCache(services.GetRequiredService<IAccountStore>(), clock, rules.BoardRefresh));
        builder.Services.AddSingleton<StoreProbe>();
        builder.Services.AddHostedService(services => services.GetRequiredService<StoreProbe>());
        builder.Services.AddSingleton(_ => new UploadLimiter(limited ? limits.UploadsPerSecond : 0));
        if (limited)
        {
            builder.Services.AddSingleton(_ => new LargeBodies(limits.LargeBodiesAtOnce, limits.LargeBodiesWaiting));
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
        if (limited && limits.TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders(ForwardedFrom(limits.TrustedProxies));
        }
        // Outside the refusals, so a refused request is counted with the status it was answered with.
        if (metrics)
        {
            app.UseHttpMetrics();
        }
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
            else
            {
                options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
            }
        }
        return options;
    }

    private sealed record StoreDescription(string Text);
}

/// <summary>Whether the operator's figures are served at /metrics.</summary>
internal sealed record OperatorFigures(bool Served);
