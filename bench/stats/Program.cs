using System.Diagnostics;
using CaseRoll.Engine;
using CaseRoll.Game;
using CaseRoll.Server;

// Opening the statistics panel and the drop history panel with 1,000, 10,000 and 100,000 lines in drops.jsonl: the
// game signed in headless against its own server, each opening timed with the frame after it (median of the rounds).
// Beside them, the history chart's expected shares worked out the old way, replaying the 1,000 draws of a case's
// table for every drop, to show what the one look per case saves.
var folder = Directory.CreateTempSubdirectory("caseroll-bench-").FullName;
await using var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "server.db") });
var assets = Platform.FindAssets();
var content = GameContent.For(assets);
Console.WriteLine($"drop history, {Environment.ProcessorCount} cores, .NET {Environment.Version}; each figure an opening and the frame after it, median ms");
Console.WriteLine("lines    stats-ms  history-ms  chart-old-ms  chart-new-ms  stats÷100ms  chart new÷old  file-kB");

foreach (var count in new[] { 1000, 10000, 100000 })
{
    var data = Path.Combine(folder, count.ToString());
    Directory.CreateDirectory(data);
    var history = Path.Combine(data, DropHistory.FileName);
    File.WriteAllLines(history, Lines(count, content));
    var platform = new Platform(assets, data, new Log(), audio: new SilentAudio());
    platform.Device.Reachable = () => true;
    platform.Device.IdentifierOverride = "bench-" + count;
    platform.Video = new ScriptedVideo();
    var scene = GameScene.Build(platform, new GameSetup { ServerBase = server.BaseAddress.ToString().TrimEnd('/') });
    scene.Begin();
    var watch = Stopwatch.StartNew();
    while (platform.Store.ReadInt("GoToTimer") != 1 && watch.Elapsed < TimeSpan.FromSeconds(20)) { scene.Frame(1f / 60); Thread.Sleep(1); }

    var rounds = count <= 10000 ? 15 : 7;
    var (stats, panel) = (new List<double>(), new List<double>());
    for (var r = 0; r < rounds; r++)
    {
        stats.Add(Timed(scene, () => StatsPanel.statsPanel!.Open()));
        scene.RunInside(() => StatsPanel.statsPanel!.Close());
        panel.Add(Timed(scene, () => DropHistoryPanel.dropHistoryPanel!.Open()));
        scene.RunInside(() => DropHistoryPanel.dropHistoryPanel!.Close());
        scene.Frame(1f / 60);
    }
    if (StatsPanel.statsPanel!.Shown!.Openings != count) throw new InvalidOperationException($"{StatsPanel.statsPanel.Shown.Openings} openings, not {count}");

    var cases = new DropHistory(data).Scan().Select(d => d.Case).ToList();
    var old = Time(rounds, () => OldExpected(cases));
    var now = Time(rounds, () => DropChart.Expected(cases));
    var s1 = Median(stats);
    Console.WriteLine($"{count,7}  {s1,8:0.00}  {Median(panel),10:0.00}  {old,12:0.00}  {now,12:0.000}  {s1 / 100,10:0.00}×  {now / old,12:0.0000}×  {new FileInfo(history).Length / 1024.0,7:0}");
    platform.Web.Dispose();
}
Directory.Delete(folder, true);

// A history as the game writes it: cases of every price, tiers by each case's odds, half the drops sold at once.
static IEnumerable<string> Lines(int count, GameContent content)
{
    var random = new Random(23);
    var byTier = Rarity.All.Select(t => content.Catalogue.Where(k => k.type == t.Type).ToArray()).ToArray();
    var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    for (var i = 0; i < count; i++)
    {
        var number = CaseOdds.Openable[random.Next(CaseOdds.Openable.Count)];
        var slot = CaseOdds.Slot(number, random.Next(1000));
        var entry = byTier[slot][random.Next(byTier[slot].Length)];
        var free = random.Next(10) == 0;
        yield return DropHistory.Line(new DropRecord(DropHistory.Stamp(start.AddSeconds(i * 37.5)), number, entry.weapName, entry.SpriteName,
            Rarity.All[slot].Type, random.Next(2) == 0, free ? 0 : CaseOdds.Price(number)));
    }
}

// The chart's expected shares as they were worked out before: every drop replays its case's thousand draws.
static double[] OldExpected(IEnumerable<int> cases)
{
    var shares = new double[6];
    var n = 0;
    foreach (var number in cases)
    {
        var counts = new int[6];
        for (var draw = 0; draw < 1000; draw++) counts[CaseOdds.Slot(number, draw)]++;
        for (var s = 0; s < 6; s++) shares[s] += counts[s] / 1000.0;
        n++;
    }
    if (n > 0) for (var s = 0; s < 6; s++) shares[s] /= n;
    return shares;
}

// The opening and the frame after it (which draws what it built).
static double Timed(Scene scene, Action action)
{
    var watch = Stopwatch.StartNew();
    scene.RunInside(action);
    scene.Frame(1f / 60);
    return watch.Elapsed.TotalMilliseconds;
}

static double Time(int rounds, Action action)
{
    action();
    var times = new List<double>();
    for (var r = 0; r < rounds; r++)
    {
        var watch = Stopwatch.StartNew();
        action();
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    return Median(times);
}

static double Median(List<double> values)
{
    values.Sort();
    return values[values.Count / 2];
}
