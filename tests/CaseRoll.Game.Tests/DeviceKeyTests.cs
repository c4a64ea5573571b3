/*
 * Runs games against servers that issue device keys, and one that does not, and checks where a key
 * is kept and which requests carry it. A test's launches share one temporary folder, so the key
 * file written by one launch is what the next one reads. Where headers matter, a TestProxy stands
 * between game and server and records the path and Authorization of each request. A key is looked
 * up by account, which is the device name in upper case.
 */
using System.Net;
using System.Net.Http;
using CaseRoll.Server.Tests;

namespace CaseRoll.Game.Tests;

/// <summary>The game's side of device keys: kept from the registration's reply, shown to the server on fetch and upload.</summary>
public sealed class DeviceKeyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets an empty folder of its own and no
    /// key leaks from one test to another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("caseroll-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private string KeysFile => Path.Combine(folder, Engine.DeviceKeys.FileName);

    /// <summary>
    /// Posts the same form fields as a fetch but no Authorization header, and blocks until the
    /// status is known. It goes straight to the server, so the proxy's record holds only what the
    /// game sent.
    /// </summary>
    private static HttpStatusCode FetchWithoutKey(string serverBase, string account)
    {
        using var client = new HttpClient();
        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["Id"] = account, ["SaveFile"] = "" });
        return client.PostAsync(serverBase + ServerLink.Fetch, form).GetAwaiter().GetResult().StatusCode;
    }

    [Fact]
    public async Task Against_the_standalone_server_a_new_player_saves_and_the_next_launch_loads_with_the_kept_key()
    {
        await using var server = await ServerProcess.StartAsync(Path.Combine(folder, "standalone.db"));
        var serverBase = server.BaseAddress.ToString().TrimEnd('/');
        await using var proxy = await TestProxy.Start(serverBase);
        var device = "keyed-" + Guid.NewGuid().ToString("N")[..8];
        var account = device.ToUpperInvariant();
        // The first launch must be over before the key file is read and the second launch starts,
        // hence the inner using block.
        using (var first = new GameHarness(proxy.BaseAddress, device, dataFolder: folder).NamedAs("Keyed"))
        {
            first.Store.WriteInt("Coins", 999);
            first.Do(() => SaveLoad.saveload.Saving());
            Assert.True(first.Platform.Quit(TimeSpan.FromSeconds(3)));
        }
        using var keys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(KeysFile));
        var key = keys.RootElement.GetProperty(account).GetString()!;
        Assert.True(Engine.DeviceKeys.IsWellFormed(key));
        // Only the owner may read or write the key file. Windows has no such modes and
        // GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeysFile));
        // The registration went bare; every fetch and upload after it showed the key.
        Assert.Equal((ServerLink.Register, (string?)null), proxy.Seen.First(s => s.Path == ServerLink.Register));
        Assert.All(proxy.Seen.Where(s => s.Path is ServerLink.Fetch or ServerLink.Upload), s => Assert.Equal("Bearer " + key, s.Authorization));
        // The account exists and holds a save by now, so the refusal comes from the missing key
        // alone.
        Assert.Equal(HttpStatusCode.Forbidden, FetchWithoutKey(serverBase, account));

        using var again = new GameHarness(proxy.BaseAddress, device, dataFolder: folder).SignedIn();
        Assert.Equal("999", again.Text("MainMenu.MoneyCount"));
        Assert.Equal("Keyed", again.Text("MainMenu.playername"));
        // The last fetch belongs to the second launch, a new game object that can know the key
        // only from the folder it shares with the first.
        Assert.Equal("Bearer " + key, proxy.Seen.Last(s => s.Path == ServerLink.Fetch).Authorization);
    }

    [Fact]
    public async Task Against_a_server_that_issues_no_keys_no_request_carries_one_and_no_key_file_is_made()
    {
        await using var server = await ServerFixture.Start(s => s.DeviceKeys = false);
        await using var proxy = await TestProxy.Start(server.BaseAddress);
        using (var game = new GameHarness(proxy.BaseAddress, dataFolder: folder).NamedAs("Bare"))
            game.Platform.Quit(TimeSpan.FromSeconds(3));
        // Assert.All passes on an empty list, so this first proves that requests went through the
        // proxy, an upload among them.
        Assert.Contains(ServerLink.Upload, proxy.Paths);
        Assert.All(proxy.Seen, s => Assert.Null(s.Authorization));
        Assert.False(File.Exists(KeysFile));
    }

    [Fact]
    public async Task A_key_the_server_does_not_take_makes_the_fetch_fail_with_its_status_logged_and_nothing_loads()
    {
        await using var server = await ServerFixture.Start();
        var device = "wrong-" + Guid.NewGuid().ToString("N")[..8];
        using (var first = new GameHarness(server.BaseAddress, device, dataFolder: folder).NamedAs("Owner"))
            first.Platform.Quit(TimeSpan.FromSeconds(3));
        // Replaces the kept key with another under the same account. The file stays valid JSON and
        // the entry is found, so it is the server that turns the fetch down, not the game that
        // fails to read a key.
        File.WriteAllText(KeysFile, $"{{\"{device.ToUpperInvariant()}\":\"bm90LXRoZS1yaWdodC1rZXktYXQtYWxs\"}}");

        // No SignedIn here, unlike the other second launches: this sign-in is meant to fail, so
        // the test waits for the 403 itself.
        using var again = new GameHarness(server.BaseAddress, device, dataFolder: folder);
        again.Until(() => again.Server.Last(ServerLink.Fetch) is { Status: 403 }, "the refused fetch");
        again.Settle();
        Assert.True(again.Shown("autpan"));
        Assert.Equal("0", again.Text("MainMenu.MoneyCount"));
        // The sign-in panel says why, in place of "Connecting...", and names the file.
        Assert.Equal("This device's key for this save is missing or was replaced: device-keys.json", again.Text("connecttxt"));
    }

    [Theory]
    [InlineData(null, "built-in")]
    [InlineData("http://127.0.0.1:5101", "http://127.0.0.1:5101")]
    [InlineData("http://127.0.0.1:5101/", "http://127.0.0.1:5101")]
    [InlineData("HTTP://Games.Example.COM/db", "http://games.example.com:80")]
    [InlineData("https://games.example.com", "https://games.example.com:443")]
    public void A_servers_keys_are_kept_under_its_scheme_host_and_port(string? address, string name) =>
        Assert.Equal(name, Engine.DeviceKeys.NameOf(address));

    [Fact]
    public async Task A_run_on_another_server_then_a_normal_run_keep_both_keys_and_the_local_save_loads()
    {
        await using var home = await ServerFixture.Start();
        await using var away = await ServerFixture.Start();
        var device = "two-" + Guid.NewGuid().ToString("N")[..8];
        var account = device.ToUpperInvariant();
        using (var first = new GameHarness(home.BaseAddress, device, dataFolder: folder).NamedAs("Homer"))
        {
            first.Store.WriteInt("Coins", 999);
            first.Do(() => SaveLoad.saveload.Saving());
            first.Platform.Quit(TimeSpan.FromSeconds(3));
        }
        // The raw text is kept, not the parsed key, so any rewrite of the file by the run on the
        // other server would show.
        var homeKey = File.ReadAllText(KeysFile);

        // As with --server: the other server's keys are kept under its address.
        using (var elsewhere = new GameHarness(away.BaseAddress, device, dataFolder: folder, begin: false))
        {
            // The name has to be set between construction and Start, which is why the harness was
            // made with begin: false. The added slash is dropped by NameOf, as awayName below
            // expects.
            elsewhere.Platform.Keys.Server = Engine.DeviceKeys.NameOf(away.BaseAddress + "/");
            elsewhere.Start();
            elsewhere.NamedAs("Roamer").Platform.Quit(TimeSpan.FromSeconds(3));
        }
        Assert.Equal(homeKey, File.ReadAllText(KeysFile));
        var others = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Engine.DeviceKeys.OtherServersFileName)));
        var awayName = $"http://127.0.0.1:{new Uri(away.BaseAddress).Port}";
        // This file has one level more than the home server's: server name first, then account,
        // then key. The same account can so hold a different key for each server.
        Assert.True(Engine.DeviceKeys.IsWellFormed(others.RootElement.GetProperty(awayName).GetProperty(account).GetString()!));

        using var again = new GameHarness(home.BaseAddress, device, dataFolder: folder).SignedIn();
        Assert.Equal("999", again.Text("MainMenu.MoneyCount"));
        Assert.Equal("Homer", again.Text("MainMenu.playername"));
    }
}
