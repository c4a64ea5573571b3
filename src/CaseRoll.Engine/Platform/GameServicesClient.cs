using System.Text.Json;

namespace CaseRoll.Engine;

/// <summary>
/// Our own game-services client: achievements reported by the game are kept in the data folder and
/// shown on a screen drawn in the game. (The leaderboard is the game server's own.)
/// </summary>
public sealed class GameServicesClient
{
    public const string AchievementsScreen = "Achievements Screen";

    private readonly string file;
    private readonly Log log;
    private readonly List<(string Id, string Title)> known = new();
    private HashSet<string>? unlocked;
    private Scene? scene;

    public GameServicesClient(string dataFolder, Log log)
    {
        file = Path.Combine(dataFolder, "achievements.json");
        this.log = log;
    }

    /// <summary>Whether the local player is signed in with the service.</summary>
    public bool SignedIn { get; set; } = true;

    /// <summary>Texts of the screen (the game sets them in the player's language).</summary>
    public string AchievementsTitle { get; set; } = "Achievements";
    public string LockedText { get; set; } = "Locked";
    public string UnlockedText { get; set; } = "Unlocked";
    public string CloseText { get; set; } = "Close";

    public void Attach(Scene s) => scene = s;

    /// <summary>Names an achievement so the screen can list it.</summary>
    public void Define(string id, string title)
    {
        if (known.All(k => k.Id != id)) known.Add((id, title));
    }

    public IReadOnlyList<(string Id, string Title)> Known => known;

    public bool IsUnlocked(string id) => Unlocked.Contains(id);

    /// <summary>Reports progress (100 completes it). The callback gets the outcome in a later frame.</summary>
    public void ReportProgress(string id, double percent, Action<bool> done)
    {
        var ok = SignedIn && !string.IsNullOrEmpty(id);
        if (ok && percent >= 100 && Unlocked.Add(id)) Save();
        var s = scene;
        if (s is null) { done(ok); return; }
        s.Routines.Start(async () =>
        {
            await s.Routines.NextFrame();
            done(ok);
        });
    }

    public void ShowAchievements()
    {
        if (scene is null) return;
        ServiceScreen.Show(scene, AchievementsScreen, AchievementsTitle, CloseText,
            known.Select(k => (k.Title, IsUnlocked(k.Id) ? UnlockedText : LockedText, IsUnlocked(k.Id))).ToList());
    }

    private HashSet<string> Unlocked => unlocked ??= Load();

    private HashSet<string> Load()
    {
        try
        {
            if (File.Exists(file)) return JsonSerializer.Deserialize<HashSet<string>>(File.ReadAllText(file)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            log.Error($"achievements file unreadable: {e.Message}");
        }
        return new();
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file + ".tmp", JsonSerializer.Serialize(unlocked!.OrderBy(x => x, StringComparer.Ordinal)));
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (IOException e)
        {
            log.Error($"achievements not kept: {e.Message}");
        }
    }
}

/// <summary>A full-screen list drawn by the game-services client.</summary>
internal static class ServiceScreen
{
    public static void Show(Scene scene, string name, string title, string closeText, IReadOnlyList<(string Text, string State, bool Lit)> rows)
    {
        scene.Find(name)?.Destroy();
        var root = scene.Root.Add(new Node(name) { Fill = Inset.None });
        root.Add(new Image { Color = new Rgba(0, 0, 0, 0.7f) });
        var panel = root.Add(new Node("Panel") { Size = new(760, 620) });
        panel.Add(new Image { Color = Rgba.Hex("#1e2330"), Corner = 16 });
        panel.Add(new Node("Title") { Anchor = new(0.5f, 0), Position = new(0, 40), Size = new(600, 50) })
            .Add(new Label { Text = title, Size = 32, Color = Rgba.Hex("#ff8a1f"), Bold = true });
        var view = panel.Add(new Node("List") { Fill = new Inset(30, 80, 30, 90), ClipChildren = true });
        var content = view.Add(new Node("Rows") { Size = new(700, 10) });
        content.Add(new RowLayout { Downward = true, Spacing = 6, CenterAcross = false, FitContent = true });
        view.Add(new ScrollView { Content = content });
        view.Add(new Image { Color = Rgba.Clear });
        foreach (var (text, state, lit) in rows)
        {
            var row = content.Add(new Node("Row") { Size = new(700, 40) });
            row.Add(new Image { Color = Rgba.Hex(lit ? "#2d3a2f" : "#272d3d"), Corner = 8, BlocksPointer = false });
            row.Add(new Node("Name") { Fill = new Inset(16, 0, 200, 0) })
                .Add(new Label { Text = text, Size = 22, Align = TextAlign.Left, Color = Rgba.Hex("#e8eaf0"), Wrap = false });
            row.Add(new Node("State") { Fill = new Inset(500, 0, 16, 0) })
                .Add(new Label { Text = state, Size = 20, Align = TextAlign.Right, Color = Rgba.Hex(lit ? "#6fdc7a" : "#8a93a6"), Wrap = false });
        }
        var close = panel.Add(new Node("Close") { Anchor = new(0.5f, 1), Position = new(0, -45), Size = new(220, 54) });
        close.Add(new Image { Color = Rgba.Hex("#ff8a1f"), Corner = 12 });
        close.Add(new Node("Close Label") { Fill = Inset.None }).Add(new Label { Text = closeText, Size = 24, Color = Rgba.Hex("#14171f") });
        close.Add(new Button()).Clicked.Add(root, r => r.Destroy());
    }
}
