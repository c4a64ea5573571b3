using System.Diagnostics;
using CaseRoll.Engine;
using CaseRoll.Game;
using CaseRoll.Server;

// How long the inventory's store-and-rebuild takes (save the record, destroy every card, load the record
// and build the cards again) for 500 and 5,000 items, beside writing and parsing the same record alone.
var folder = Directory.CreateTempSubdirectory("caseroll-bench-").FullName;
await using var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "server.db") });
var assets = Platform.FindAssets();
var catalogue = GameContent.For(assets).Catalogue.Where(k => !k.statrack).ToList();
Console.WriteLine($"store-and-rebuild, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
Console.WriteLine("items  rebuild-mean-ms  rebuild-p99-ms  write-ms  parse-ms  record-kB");

foreach (var count in new[] { 500, 5000 })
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
    scene.RunInside(() =>
    {
        for (var i = 0; i < count; i++)
        {
            var k = catalogue[i % catalogue.Count];
            inventory.invitems.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice, false));
        }
        inventory.StoreAndRebuild();
    });

    var rounds = count <= 500 ? 40 : 8;
    var times = new List<double>();
    for (var r = 0; r < rounds; r++)
    {
        var t = Stopwatch.StartNew();
        scene.RunInside(inventory.StoreAndRebuild);
        times.Add(t.Elapsed.TotalMilliseconds);
        scene.Frame(1f / 60);
    }
    if (inventory.itemHolderList.Count != count) throw new InvalidOperationException($"rebuilt {inventory.itemHolderList.Count} cards, not {count}");

    var data = JsonRecords.Read<SaveData>(platform.Store.ReadText("SaveData"));
    var writes = Time(rounds * 5, () => JsonRecords.Write(data));
    var text = JsonRecords.Write(data);
    var parses = Time(rounds * 5, () => JsonRecords.Read<SaveData>(text));
    times.Sort();
    Console.WriteLine($"{count,5}  {times.Average(),15:0.00}  {times[(int)Math.Ceiling(times.Count * 0.99) - 1],14:0.00}  {writes,8:0.00}  {parses,8:0.00}  {text.Length / 1024.0,9:0.0}");
    platform.Web.Dispose();
}
Directory.Delete(folder, true);

static double Time(int rounds, Action action)
{
    action();
    var t = Stopwatch.StartNew();
    for (var i = 0; i < rounds; i++) action();
    return t.Elapsed.TotalMilliseconds / rounds;
}
