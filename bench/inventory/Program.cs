using System.Diagnostics;
using System.Text.Json;
using CaseRoll.Engine;
using CaseRoll.Game;
using CaseRoll.Server;

// The owned items as the player changes them, for 500, 5,000 and 20,000 items: keeping a drop, selling an item
// and buying one (each a change of the items, its save written and uploaded in the frame after), and opening the
// inventory tab, each timed with the frame after it; beside them, System.Text.Json writing and parsing the same
// save record. Then, at 20,000 items, the longest frame of a page turn, a search keystroke and a rarity view.
var folder = Directory.CreateTempSubdirectory("caseroll-bench-").FullName;
await using var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "server.db") });
var assets = Platform.FindAssets();
var catalogue = GameContent.For(assets).Catalogue.Where(k => !k.statrack).ToList();
var json = new JsonSerializerOptions { IncludeFields = true };
Console.WriteLine($"owned items, {Environment.ProcessorCount} cores, .NET {Environment.Version}; each figure a handler and the frame after it, median ms");
Console.WriteLine("items  keep-ms  sell-ms  buy-ms  tab-ms  stj-write+parse-ms  keep÷stj  tab÷stj  record-kB");

foreach (var count in new[] { 500, 5000, 20000 })
{
    var platform = new Platform(assets, Path.Combine(folder, count.ToString()), new Log(), audio: new SilentAudio());
    platform.Device.Reachable = () => true;
    platform.Device.IdentifierOverride = "bench-" + count;
    platform.Video = new ScriptedVideo();
    var scene = GameScene.Build(platform, new GameSetup { ServerBase = server.BaseAddress.ToString().TrimEnd('/') });
    scene.Begin();
    var watch = Stopwatch.StartNew();
    while (platform.Store.ReadInt("GoToTimer") != 1 && watch.Elapsed < TimeSpan.FromSeconds(20)) { scene.Frame(1f / 60); Thread.Sleep(1); }

    var inventory = SaveWeapon.saveWeapon;
    var menu = MainMenu.mainMenu;
    scene.RunInside(() =>
    {
        using (var change = inventory.Items.Change())
            for (var i = 0; i < count; i++)
            {
                var k = catalogue[i % catalogue.Count];
                change.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice, false));
            }
        menu.invent();
    });
    scene.Frame(1f / 60);

    var drop = MainMenu.mainMenu.shopSprite.First(p => p.Name == catalogue[0].SpriteName);
    var shopIndex = Knifeshop.knifeshop.itemHolderList.FindIndex(c => c.itemStat.Length == 0 && !c.bought);
    var rounds = count <= 500 ? 20 : count <= 5000 ? 10 : 8;
    var (keep, sell, buy, tab) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
    for (var r = 0; r < rounds; r++)
    {
        keep.Add(Timed(scene, () => inventory.SavingWeap2(drop, false)));
        sell.Add(Timed(scene, () => inventory.itemHolderList[^1].SellWeap()));
        buy.Add(Timed(scene, () => inventory.SavingWeap(shopIndex, 1, false)));
        scene.RunInside(() => inventory.itemHolderList[^1].SellWeap());
        scene.Frame(1f / 60);
        scene.RunInside(menu.profile);
        scene.Frame(1f / 60);
        tab.Add(Timed(scene, menu.invent));
    }
    if (inventory.itemHolderList.Count != count) throw new InvalidOperationException($"{inventory.itemHolderList.Count} cards, not {count}");

    var text = platform.Store.ReadText("SaveData");
    var data = JsonSerializer.Deserialize<SaveData>(text, json)!;
    var stj = Time(rounds * 3, () => JsonSerializer.Deserialize<SaveData>(JsonSerializer.Serialize(data, json), json));
    var (k1, s1, b1, t1) = (Median(keep), Median(sell), Median(buy), Median(tab));
    Console.WriteLine($"{count,5}  {k1,7:0.00}  {s1,7:0.00}  {b1,6:0.00}  {t1,6:0.00}  {stj,18:0.00}  {k1 / stj,7:0.00}×  {t1 / stj,6:0.00}×  {text.Length / 1024.0,9:0.0}");

    if (count == 20000)
    {
        // The longest frame of each: the handler and the frame that draws its result.
        var pages = InventoryManager.inventoryManager;
        Console.WriteLine("20,000 items, longest frame (handler + next frame), ms:");
        Console.WriteLine($"  page turn     {Worst(scene, pages.GoRight, pages.GoLeft):0.00}");
        Console.WriteLine($"  search key    {Worst(scene, () => Type(inventory, "a"), () => Type(inventory, "")):0.00}");
        Console.WriteLine($"  rarity view   {Worst(scene, inventory.ViewBlue, inventory.ViewAll):0.00}");
    }
    platform.Web.Dispose();
}
Directory.Delete(folder, true);

// The handler and the frame after it (where its save is written and its upload handed on).
static double Timed(Scene scene, Action action)
{
    var t = Stopwatch.StartNew();
    scene.RunInside(action);
    scene.Frame(1f / 60);
    return t.Elapsed.TotalMilliseconds;
}

static void Type(SaveWeapon inventory, string text)
{
    inventory.IF.Text = text;
    inventory.SearchWeap();
}

static double Worst(Scene scene, Action there, Action back)
{
    var worst = 0.0;
    for (var i = 0; i < 10; i++)
    {
        worst = Math.Max(worst, Timed(scene, there));
        worst = Math.Max(worst, Timed(scene, back));
    }
    return worst;
}

static double Median(List<double> times)
{
    var sorted = times.Order().ToList();
    return sorted[sorted.Count / 2];
}

static double Time(int rounds, Action action)
{
    action();
    var t = Stopwatch.StartNew();
    for (var i = 0; i < rounds; i++) action();
    return t.Elapsed.TotalMilliseconds / rounds;
}
