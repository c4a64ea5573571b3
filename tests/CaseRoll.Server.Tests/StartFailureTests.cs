/*
 * Starts the server as a separate process with settings or surroundings it must refuse, and checks
 * that it ends with code 1 and one readable line on stderr. The theory takes its cases from a
 * static table, adds each case's settings to a working command line and looks for the expected
 * fragment in that line. The fact sets up what a fixed table row can't hold: a port kept busy by a
 * live listener, and a PostgreSQL cluster that answers but lacks the database asked for.
 */
using System.Net;
using System.Net.Sockets;

namespace CaseRoll.Server.Tests;

/// <summary>An operator's mistake at start: one line "cannot start: REASON" on stderr, exit code 1, no trace.</summary>
public class StartFailureTests
{
    /// <summary>Each case: the settings given on top of a good start, and what the line must say.</summary>
    public static TheoryData<string, string[], string> Mistakes => new()
    {
        { "misspelt setting", ["--Game:DailyRewrad", "700"], "unknown setting Game:DailyRewrad; did you mean Game:DailyReward?" },
        { "misspelt section", ["--Gmae:Version", "9"], "unknown setting Gmae:Version; did you mean Game:Version?" },
        { "misspelt limit", ["--Game:Limits:UploadPerSecond", "5"], "did you mean Game:Limits:UploadsPerSecond?" },
        { "negative limit", ["--Game:Limits:UploadsPerSecond", "-5"], "Game:Limits:UploadsPerSecond is \"-5\"; it must be a whole number, 1 or more" },
        { "zero limit", ["--Game:Limits:RegistrationsPerMinute", "0"], "Game:Limits:RegistrationsPerMinute is \"0\"" },
        { "zero large bodies", ["--Game:Limits:LargeBodiesAtOnce", "0"], "Game:Limits:LargeBodiesAtOnce is \"0\"" },
        { "word for a number", ["--Game:DailyReward", "lots"], "Game:DailyReward is \"lots\"; it must be a whole number, 0 or more" },
        { "word for a flag", ["--Game:DeviceKeys", "maybe"], "Game:DeviceKeys is \"maybe\"; it must be true or false" },
        { "unknown time zone", ["--Game:TimeZone", "Mars/Olympus"], "Game:TimeZone is \"Mars/Olympus\"" },
        { "unknown promo slot", ["--Game:PromoCodes:16", "CODE"], "Game:PromoCodes has \"16\"" },
        { "proxy that is no address", ["--Game:Limits:TrustedProxies:0", "the-balancer"], "Game:Limits:TrustedProxies has \"the-balancer\"" },
        { "short operator token", ["--Game:Operator:Token", "hunter2"], "Game:Operator:Token is too short" },
        { "malformed connection string", ["--ConnectionStrings:Postgres", "Host=x;Password=hunter2;;=="], "ConnectionStrings:Postgres cannot be read" },
        { "database host refusing", ["--ConnectionStrings:Postgres", $"Host=127.0.0.1;Port={ClosedPort()};Database=gone;Username=u;Password=hunter2"], "PostgreSQL database gone on 127.0.0.1" },
        { "database folder missing", ["--Database", "/nonexistent/folder/accounts.db"], "cannot be opened" },
        { "missing certificate", ["--urls", "https://127.0.0.1:0", "--Kestrel:Certificates:Default:Path", "/nonexistent/server.pem"], "/nonexistent/server.pem" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public async Task A_bad_setting_stops_the_start_with_one_line(string mistake, string[] settings, string expected)
    {
        var folder = TestServer.NewFolder();
        // The case's settings come last, so a repeated key such as --Database or --urls takes the
        // case's value instead of the good one.
        var (code, output, errors) = await ServerProcess.RunToExitAsync(null,
            ["--urls", "http://127.0.0.1:0", "--Database", Path.Combine(folder, "accounts.db"), .. settings]);

        Assert.True(code == 1, $"{mistake}: exit {code}, {errors}{output}");
        // Empty entries are dropped so that the closing newline doesn't count as a second line; a
        // second line of text fails here.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cannot start: ", line);
        Assert.Contains(expected, line);
        // Three cases pass hunter2 as a password or token. The refusal has to name the setting
        // without repeating the secret, on either stream.
        Assert.DoesNotContain("hunter2", errors + output);
        // This is how a frame of a .NET stack trace begins.
        Assert.DoesNotContain("   at ", errors + output);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_port_already_taken_and_a_database_that_is_not_there_stop_the_start_with_one_line()
    {
        // Port 0 lets the system choose a free port. The listener stays open until the method
        // ends, so the port is still taken when the server tries to bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var folder = TestServer.NewFolder();
        var postgres = await (await PostgresCluster.GetAsync()).NewDatabaseAsync();
        // Only the name changes, for example t_ab12 to missing_ab12, so host, port and login still
        // work and the missing database is the one reason left to fail. This leans on new
        // databases being named with t_; without that match the string would point at a database
        // that exists.
        var missing = postgres.Replace("Database=t_", "Database=missing_", StringComparison.Ordinal);

        var busy = await ServerProcess.RunToExitAsync(null, "--urls", $"http://127.0.0.1:{port}", "--Database", Path.Combine(folder, "a.db"));
        var nowhere = await ServerProcess.RunToExitAsync(null, "--urls", "http://127.0.0.1:0", "--ConnectionStrings:Postgres", missing);

        Assert.Equal(1, busy.Code);
        Assert.Matches($"^cannot start: .*127.0.0.1:{port}.*in use", busy.Errors.Trim());
        Assert.Equal(1, nowhere.Code);
        Assert.Matches("^cannot start: PostgreSQL database missing_\\w+ on 127.0.0.1:\\d+: .*does not exist$", nowhere.Errors.Trim());
        foreach (var run in new[] { busy, nowhere })
        {
            Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.DoesNotContain("   at ", run.Errors + run.Out);
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Binds a port the system picks, reads its number and releases it on return, so a connection
    /// to it finds no listener and is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
