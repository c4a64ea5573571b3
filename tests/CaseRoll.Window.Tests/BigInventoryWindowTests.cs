/*
 * Checks that an item won by a player with thousands of them is saved and can still be reached in
 * the inventory. The first launch is seeded with a generated record, opens a case, keeps the drop
 * and prints the save, from which the test takes the drop's name. The second launch gets no seed,
 * so it has to load what the first one saved, and pages to the end to find that name. Both
 * scripts, the record and the screenshot live in one temporary data folder.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace CaseRoll.Window.Tests;

/// <summary>A heavy collector in the window: a case opened and its drop kept with thousands of items owned.</summary>
[Collection("display")]
public sealed class BigInventoryWindowTests : IDisposable
{
    // 313 full pages of 16, so the kept drop is the only card of page 314.
    private const int Owned = 5008;
    private const int PageSize = 16;

    private readonly Display display;
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-big-").FullName;

    public BigInventoryWindowTests(Display display) => this.display = display;

    [Fact]
    public void A_drop_kept_over_five_thousand_items_is_found_on_the_last_inventory_page()
    {
        var record = Path.Combine(data, "record.json");
        File.WriteAllText(record, Record(Owned));

        var open = Script("open", """
            until MainMenu.playername Hoarder
            click CloseDaily
            click TabCases
            click Case5
            click OpenCase5
            click Yea
            until-shown savebttn
            click savebttn
            wait 2
            store SaveData
            quit
            """);
        string kept;
        using (var app = WindowProgram.App(display, "--data-dir", data, "--seed-record", record, "--script", open))
        {
            Assert.Equal(0, app.WaitForExit());
            // The script's store step prints the save as one line after "SaveData="; the range
            // cuts that prefix off and leaves the JSON.
            var saved = app.Output.Single(l => l.StartsWith("SaveData=", StringComparison.Ordinal))["SaveData=".Length..];
            var items = JsonNode.Parse(saved)!["shopList"]!.AsArray();
            Assert.Equal(Owned + 1, items.Count);
            // A kept drop is appended to the list, so the last entry is the new one.
            kept = (string)items[^1]!["weapName"]!;
        }

        // The next launch loads the record from the server and pages to the end of the list.
        var turns = new StringBuilder();
        // Page 1 is already open, so reaching page 314 takes 313 clicks: 5008 / 16 + 1 is 314, and
        // the loop runs from 1 to 313.
        for (var page = 1; page < Owned / PageSize + 1; page++) turns.AppendLine("click InventoryRight");
        var shot = Path.Combine(data, "last-page.png");
        // The right arrow must be hidden, which proves that this is the last page, before the
        // card's name is compared with the drop's.
        var find = Script("find", $"""
            until MainMenu.playername Hoarder
            click CloseDaily
            click TabInventory
            {turns}
            expect-hidden InventoryRight
            expect Content2/weapNametxt {kept}
            screenshot {shot}
            quit
            """);
        using var again = WindowProgram.App(display, "--data-dir", data, "--script", find);
        Assert.Equal(0, again.WaitForExit());
        Assert.True(new FileInfo(shot).Length > 0);
    }

    private string Script(string name, string text)
    {
        var path = Path.Combine(data, name + ".script");
        // A raw string takes the line endings of its source file, so carriage returns are removed
        // to give the script the same lines on each checkout.
        File.WriteAllText(path, text.Replace("\r", "") + "\n");
        return path;
    }

    /// <summary>A returning player's record with <paramref name="count"/> items taken in turn from the shop's catalogue.</summary>
    private static string Record(int count)
    {
        var catalogue = JsonNode.Parse(File.ReadAllText(Catalogue()))!.AsArray();
        var items = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            // The index wraps after 347 entries: item 346 takes entry 346, item 347 takes entry 0
            // again, and the last, 5007, takes entry 149. The catalogue must hold at least 347
            // entries.
            var k = catalogue[i % 347]!;
            items.Add(new JsonObject
            {
                ["knifeID"] = i,
                ["SpriteName"] = (string)k["SpriteName"]!,
                ["knifePrice"] = (int)k["knifePrice"]!,
                ["bought"] = false,
                ["stattrack"] = false,
                ["type"] = (string)k["type"]!,
                ["weapName"] = (string)k["weapName"]!,
            });
        }
        // weaps is set to the same count as the list, so the record agrees with itself when it is
        // loaded.
        return new JsonObject
        {
            ["shopList"] = items, ["promo"] = new JsonArray(), ["rank"] = 5, ["exp"] = 2600, ["money"] = 25000,
            ["weaps"] = count, ["cases"] = 57, ["dailyrew"] = 3, ["today"] = 0, ["roulette"] = 1200, ["like"] = 0,
            ["lastrekl"] = 0, ["politika"] = 1, ["name"] = "Hoarder", ["name2"] = "", ["fortunetimedata"] = "",
        }.ToJsonString();
    }

    private static string Catalogue()
    {
        // Climbs from the test's build folder towards the root and takes the first folder that
        // holds assets/catalogue.json. Parent is null at the root, which ends the loop and leads
        // to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "catalogue.json");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("assets/catalogue.json above the test's folder");
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
