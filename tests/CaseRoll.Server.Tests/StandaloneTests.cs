namespace CaseRoll.Server.Tests;

public class StandaloneTests
{
    [Fact]
    public async Task Standalone_server_takes_its_settings_from_the_command_line()
    {
        var folder = TestServer.NewFolder();
        await using (var server = await ServerProcess.StartAsync(
            Path.Combine(folder, "accounts.db"),
            "--Game:Version", "3.1.4",
            "--Game:DailyTarget", "12",
            "--Game:PromoCodes:015", "ZERO",
            "--Game:Campaign:Link", "market://details?id=x"))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var version = await http.PostAsync("/db/version5.php", null);
            Assert.Equal("3.1.4", await version.Content.ReadAsStringAsync());
            Assert.Equal("12", await http.GetStringAsync("/db/dailycase3.php"));
            Assert.Equal("500", await http.GetStringAsync("/db/dailymoney3.php"));
            Assert.Equal("market://details?id=x", await http.GetStringAsync("/db/reklgame/urlzint.php"));
            using var promo = await http.PostAsync("/db/getdata8.php", new FormUrlEncodedContent(
                [KeyValuePair.Create("Promo", "015"), KeyValuePair.Create("Idpromo", "1")]));
            Assert.Equal("ZERO", await promo.Content.ReadAsStringAsync());
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Every_console_line_has_a_utc_time_and_a_level_and_the_start_names_version_store_and_address_but_no_password()
    {
        var folder = TestServer.NewFolder();
        var postgres = await (await PostgresCluster.GetAsync()).NewDatabaseAsync() + ";Password=hunter2";
        var database = new Npgsql.NpgsqlConnectionStringBuilder(postgres).Database;
        await using (var server = await ServerProcess.StartAsync(Path.Combine(folder, "unused.db"), "--ConnectionStrings:Postgres", postgres))
        {
            Assert.All(server.StartLines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info|warn|fail|crit|dbug|trce): ", line));
            var start = server.StartLines[^1];
            var version = typeof(GameServer).Assembly.GetName().Version!.ToString(3);
            Assert.Contains($"CaseRoll server {version}, accounts in PostgreSQL database {database} on 127.0.0.1:", start);
            Assert.Contains($"listening on {server.BaseAddress.ToString().TrimEnd('/')}; ", start);
            Assert.Matches("; [1-9][0-9]* large bodies at once$", start);
            Assert.DoesNotContain(server.StartLines, line => line.Contains("hunter2", StringComparison.Ordinal));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Standalone_and_in_process_servers_answer_the_same_shipped_defaults()
    {
        var folder = TestServer.NewFolder();
        var shipped = GameSettings.Shipped();
        Assert.NotEmpty(shipped.PromoCodes);
        Assert.Equal(0, shipped.Campaign.Number);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));

        await using var standalone = await ServerProcess.StartAsync(Path.Combine(folder, "alone.db"));
        await using var inProcess = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "inside.db") });
        foreach (var address in new[] { standalone.BaseAddress, inProcess.BaseAddress })
        {
            using var http = new HttpClient { BaseAddress = address };
            using var version = await http.PostAsync("/db/version5.php", null);
            Assert.Equal(shipped.Version, await version.Content.ReadAsStringAsync());
            Assert.Equal(shipped.DailyReward.ToString(), await http.GetStringAsync("/db/dailymoney3.php"));
            Assert.Equal(shipped.DailyTarget.ToString(), await http.GetStringAsync("/db/dailycase3.php"));
            Assert.Equal("0", await http.GetStringAsync("/db/reklgame/reklvklzint.php"));
            foreach (var (slot, code) in shipped.PromoCodes)
            {
                using var promo = await http.PostAsync("/db/getdata8.php", new FormUrlEncodedContent(
                    [KeyValuePair.Create("Promo", slot), KeyValuePair.Create("Idpromo", "1")]));
                Assert.Equal(code, await promo.Content.ReadAsStringAsync());
            }
        }
        Directory.Delete(folder, recursive: true);
    }
}
