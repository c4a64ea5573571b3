/*
 * Checks how GameSettings reach the game's endpoints: defaults, configured values, a missing
 * campaign picture and settings that must stop the start. The HTTP tests start a server with the
 * settings and compare plain text replies, with PromoAsync asking for the code of one slot. The
 * last test needs no server: it walks the settings types by reflection and compares the keys with
 * the list used for checking and with the table in the README.
 */
using System.Net;

namespace CaseRoll.Server.Tests;

public class GameSettingsTests
{
    /// <summary>
    /// Slots are texts, not numbers: "15" and "015" are two different ones.
    /// </summary>
    private static readonly string[] Slots = ["4", "5", "9", "10", "14", "15", "19", "20", "24", "015", "115", "125", "135", "145", "25"];

    [Fact]
    public async Task Defaults_are_answered_when_nothing_is_configured()
    {
        await using var server = await TestServer.StartAsync();

        Assert.Equal("OK", await server.GetTextAsync("/health"));
        using (var version = await server.Http.PostAsync("/db/version5.php", null))
        {
            Assert.Equal(HttpStatusCode.OK, version.StatusCode);
            Assert.Equal("1.0.0", await version.Content.ReadAsStringAsync());
        }
        Assert.Equal("500", await server.GetTextAsync("/db/dailymoney3.php"));
        Assert.Equal("10", await server.GetTextAsync("/db/dailycase3.php"));
        // Without a campaign the number is 0, the link is empty and the picture is a 404.
        Assert.Equal("0", await server.GetTextAsync("/db/reklgame/reklvklzint.php"));
        Assert.Equal("", await server.GetTextAsync("/db/reklgame/urlzint.php"));
        using var picture = await server.Http.GetAsync("/db/reklgame/zintimage.png");
        Assert.Equal(HttpStatusCode.NotFound, picture.StatusCode);
        foreach (var slot in Slots)
        {
            Assert.Equal("", await PromoAsync(server, slot));
        }
    }

    [Fact]
    public async Task Configured_values_are_answered()
    {
        var folder = TestServer.NewFolder();
        var picturePath = Path.Combine(folder, "campaign.png");
        // The first eight bytes are the PNG signature, and the last three are no valid image data,
        // so the file must be passed on byte for byte without being decoded.
        byte[] picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3];
        await File.WriteAllBytesAsync(picturePath, picture);
        await using var server = await TestServer.StartAsync(new GameSettings
        {
            Version = "2.4.1 ",
            DailyReward = 750,
            DailyTarget = 25,
            PromoCodes = Slots.ToDictionary(slot => slot, slot => $"CODE-{slot}"),
            Campaign = new CampaignSettings { Number = 3, Link = "market://details?id=other.game", Picture = picturePath },
        });

        using (var version = await server.PostFormAsync("/db/version5.php"))
        {
            // The space at the end of the configured version has to survive; the value is sent
            // untrimmed.
            Assert.Equal("2.4.1 ", await version.Content.ReadAsStringAsync());
        }
        Assert.Equal("750", await server.GetTextAsync("/db/dailymoney3.php"));
        Assert.Equal("25", await server.GetTextAsync("/db/dailycase3.php"));
        Assert.Equal("3", await server.GetTextAsync("/db/reklgame/reklvklzint.php"));
        Assert.Equal("market://details?id=other.game", await server.GetTextAsync("/db/reklgame/urlzint.php"));
        using (var image = await server.Http.GetAsync("/db/reklgame/zintimage.png"))
        {
            Assert.Equal(HttpStatusCode.OK, image.StatusCode);
            Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
            Assert.Equal(picture, await image.Content.ReadAsByteArrayAsync());
        }
        foreach (var slot in Slots)
        {
            Assert.Equal($"CODE-{slot}", await PromoAsync(server, slot));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Campaign_picture_that_is_missing_answers_404()
    {
        // The folder exists but the file does not. The server must start all the same, so a
        // missing picture shows only when it is asked for.
        await using var server = await TestServer.StartAsync(new GameSettings
        {
            Campaign = new CampaignSettings { Number = 1, Picture = Path.Combine(TestServer.NewFolder(), "gone.png") },
        });
        using var picture = await server.Http.GetAsync("/db/reklgame/zintimage.png");
        Assert.Equal(HttpStatusCode.NotFound, picture.StatusCode);
    }

    [Fact]
    public async Task Unconfigured_slots_answer_the_empty_text_next_to_configured_ones()
    {
        // Read as numbers, these two keys would both be 15 and one code would hide the other.
        // "115" is a valid slot without a code and must not fall back to either.
        await using var server = await TestServer.StartAsync(new GameSettings
        {
            PromoCodes = new() { ["015"] = "ZERO", ["15"] = "FIFTEEN" },
        });
        Assert.Equal("ZERO", await PromoAsync(server, "015"));
        Assert.Equal("FIFTEEN", await PromoAsync(server, "15"));
        Assert.Equal("", await PromoAsync(server, "115"));
    }

    /// <summary>
    /// Each row breaks one setting and leaves the other at its default. "16" is no known slot, and
    /// "0015" shows that extra zeros are not stripped to reach "015" or "15".
    /// </summary>
    [Theory]
    [InlineData("16", null)]
    [InlineData("0015", null)]
    [InlineData(null, "Mars/Olympus")]
    public async Task Invalid_settings_fail_the_start(string? promoSlot, string? timeZone)
    {
        var folder = TestServer.NewFolder();
        var game = new GameSettings();
        if (promoSlot is not null)
        {
            game.PromoCodes[promoSlot] = "CODE";
        }
        // A null zone in the row keeps the default, so that only the promo slot can be the cause
        // of the failure.
        game.TimeZone = timeZone ?? game.TimeZone;
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "a.db"), Game = game }));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_setting_has_its_range_in_the_one_list_and_a_row_in_the_readme()
    {
        // Builds the configuration key of each property. A dictionary ends in :<slot> and a list
        // in :<n>, as their entries are named by the operator; any other class except string is
        // walked into, and the rest are single values. So PromoCodes gives Game:PromoCodes:<slot>,
        // and Campaign gives Game:Campaign:Number and its siblings.
        static IEnumerable<string> Keys(Type type, string prefix) => type.GetProperties().SelectMany(property =>
        {
            var key = $"{prefix}:{property.Name}";
            var kind = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            return kind.IsGenericType && kind.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? [key + ":<slot>"]
                : kind.IsGenericType && kind.GetGenericTypeDefinition() == typeof(List<>) ? [key + ":<n>"]
                : kind.IsClass && kind != typeof(string) ? Keys(kind, key)
                : [key];
        });
        var listed = Hosting.GameSettingsCheck.All.Select(s => s.Key).ToList();
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "src", "CaseRoll.Server", "README.md"));

        // Both sides are sorted, so order doesn't matter, but a key that is missing, extra or
        // listed twice fails. A new setting therefore needs an entry in the list and a README row.
        Assert.Equal(Keys(typeof(GameSettings), "Game").Order(), listed.Order());
        Assert.All(listed, key => Assert.Contains($"| `{key}` |", readme));
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file, so the
        // tests must run from a build output inside the repository.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "CaseRoll.slnx")))
        {
            folder = folder.Parent!;
        }
        return folder.FullName;
    }

    private static async Task<string> PromoAsync(TestServer server, string slot)
    {
        using var response = await server.PostFormAsync("/db/getdata8.php", ("Promo", slot), ("Idpromo", "1"));
        // An empty slot must also answer 200, so a caller that gets the empty text knows it is a
        // real answer and not a failed request.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }
}
