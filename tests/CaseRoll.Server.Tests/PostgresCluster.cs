using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace CaseRoll.Server.Tests;

/// <summary>
/// One PostgreSQL cluster for the whole test run: made with initdb in a temporary folder, started with
/// pg_ctl on a free loopback port (as the "postgres" user when the tests run as root), stopped and
/// removed when the run ends. Each test takes a database of its own.
/// </summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<Task<PostgresCluster>> Shared = new(StartAsync);

    private readonly string _bin;
    private readonly string _folder;
    private int _port;
    private readonly bool _asRoot;

    private PostgresCluster(string bin, string folder, int port, bool asRoot)
    {
        _bin = bin;
        _folder = folder;
        _port = port;
        _asRoot = asRoot;
    }

    public static Task<PostgresCluster> GetAsync() => Shared.Value;

    /// <summary>A cluster of the caller's own, to stop and restart without disturbing the other tests.</summary>
    public static Task<PostgresCluster> StartPrivateAsync() => StartAsync();

    private string Data => Path.Combine(_folder, "data");

    /// <summary>A quiet restart, as an operator's: connections are told the server is shutting down and closed.</summary>
    public Task RestartAsync() => PgCtlAsync("-m", "fast", "-w", "-t", "60", "restart", "-o", Options);

    public Task StopAsync() => PgCtlAsync("-m", "fast", "-w", "-t", "60", "stop");

    public Task StartAgainAsync() => PgCtlAsync("-l", Path.Combine(_folder, "log"), "-w", "-t", "60", "start", "-o", Options);

    private string Options => $"-p {_port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300";

    private Task PgCtlAsync(params string[] args) => AsServerUserAsync(_asRoot, "pg_ctl", ["-D", Data, .. args]);

    /// <summary>A new, empty database; its connection string.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    /// <summary>Drops a database with its open connections, as an outage would cut them.</summary>
    public async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var admin = new NpgsqlConnection(ConnectionString("postgres"));
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }

    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={_port};Username=postgres;Database={database};Pooling=true;Timeout=5";

    private static async Task<PostgresCluster> StartAsync()
    {
        var bin = Directory.GetDirectories("/usr/lib/postgresql")
            .Select(version => Path.Combine(version, "bin"))
            .Where(folder => File.Exists(Path.Combine(folder, "pg_ctl")))
            .OrderByDescending(folder => int.TryParse(Path.GetFileName(Path.GetDirectoryName(folder)), out var v) ? v : 0)
            .FirstOrDefault() ?? throw new InvalidOperationException("PostgreSQL is not installed: no /usr/lib/postgresql/<version>/bin/pg_ctl.");
        var folder = Directory.CreateTempSubdirectory("caseroll-pg-").FullName;
        var data = Path.Combine(folder, "data");
        var asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            await RunAsync("chown", "postgres:postgres", folder);
        }
        var port = FreePort();
        var cluster = new PostgresCluster(bin, folder, port, asRoot);
        await cluster.AsServerUserAsync(asRoot, "initdb", "-D", data, "-U", "postgres", "--auth=trust", "--no-sync", "-E", "UTF8", "--locale=C");
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await cluster.StartAgainAsync();
                break;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // The free port was taken by someone else meanwhile: another one.
                cluster._port = FreePort();
            }
        }
        // A watcher of its own stops the cluster and removes the folder once this test run's process is
        // gone, however it ends: the test host may be ended before any handler of its own could finish.
        var stop = $"{(asRoot ? "runuser -u postgres -- " : "")}'{Path.Combine(bin, "pg_ctl")}' -D '{data}' -m immediate -w stop";
        var watcher = new ProcessStartInfo("setsid", ["-f", "sh", "-c",
            $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 0.5; done; {stop} >/dev/null 2>&1; rm -rf '{folder}'"])
        {
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        Process.Start(watcher)?.Dispose();
        return cluster;
    }

    private Task AsServerUserAsync(bool asRoot, string tool, params string[] args) => asRoot
        ? RunAsync("runuser", ["-u", "postgres", "--", Path.Combine(_bin, tool), .. args])
        : RunAsync(Path.Combine(_bin, tool), args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {await output}{await errors}");
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
