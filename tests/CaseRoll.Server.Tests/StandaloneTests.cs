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
}
