using System.Collections.Concurrent;
using System.Text.Json;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One openable case as the content describes it.</summary>
public sealed class CaseInfo
{
    public int number { get; set; }
    public string name { get; set; } = "";
    public string picture { get; set; } = "";
    public List<string> simpleW { get; set; } = new();
    public List<string> aquaW { get; set; } = new();
    public List<string> blueW { get; set; } = new();
    public List<string> fioletW { get; set; } = new();
    public List<string> pinkW { get; set; } = new();
    public List<string> redW { get; set; } = new();
    public List<string> preview { get; set; } = new();

    public IEnumerable<(int Slot, List<string> Pictures)> Tiers() =>
        new[] { (0, simpleW), (1, aquaW), (2, blueW), (3, fioletW), (4, pinkW), (5, redW) };
}

/// <summary>The fortune wheel's candidate pictures per kind.</summary>
public sealed class FortuneCandidates
{
    public List<string> purplesp { get; set; } = new();
    public List<string> pinksp { get; set; } = new();
    public List<string> redsp { get; set; } = new();
    public List<string> superredsp { get; set; } = new();
}

/// <summary>
/// The game's content data read from the asset folder: the shop catalogue, the cases with their picture
/// tables and preview lists, the fortune wheel's candidates and the settings. Read once per folder.
/// </summary>
public sealed class GameContent
{
    private static readonly ConcurrentDictionary<string, GameContent> Cache = new();

    internal sealed class CasesFile
    {
        public List<CaseInfo> cases { get; set; } = new();
        public FortuneCandidates fortune { get; set; } = new();
    }

    private GameContent(string root)
    {
        Root = root;
        Settings = ClientSettings.Load(root);
        var catalogue = Path.Combine(root, "catalogue.json");
        Catalogue = File.Exists(catalogue)
            ? JsonSerializer.Deserialize(File.ReadAllText(catalogue), ContentJson.Default.ListKnifes) ?? new()
            : new();
        byPicture = Catalogue.GroupBy(k => k.SpriteName).ToDictionary(g => g.Key, g => (IReadOnlyList<Knifes>)g.ToArray());
        var casesFile = Path.Combine(root, "cases.json");
        var cases = File.Exists(casesFile) ? JsonSerializer.Deserialize(File.ReadAllText(casesFile), ContentJson.Default.CasesFile) ?? new() : new();
        Cases = cases.cases.OrderBy(c => c.number).ToList();
        Fortune = cases.fortune;
        Texts = LanguageTexts.Load(Path.Combine(root, "lang"));
    }

    public static GameContent For(string assetRoot) => Cache.GetOrAdd(Path.GetFullPath(assetRoot), r => new GameContent(r));

    public string Root { get; }

    public ClientSettings Settings { get; }

    /// <summary>Every item of the game, in catalogue (shop) order.</summary>
    public IReadOnlyList<Knifes> Catalogue { get; }

    public IReadOnlyList<CaseInfo> Cases { get; }

    public FortuneCandidates Fortune { get; }

    public LanguageTexts Texts { get; }

    /// <summary>The catalogue entries shown by a picture, in catalogue order (none for a picture no entry has).</summary>
    public IReadOnlyList<Knifes> WithPicture(string pictureName) =>
        byPicture.TryGetValue(pictureName, out var entries) ? entries : Array.Empty<Knifes>();

    /// <summary>The catalogue entry a picture stands for: the last of several, as the catalogue is read in order.</summary>
    public Knifes? EntryFor(string pictureName) => WithPicture(pictureName) is { Count: > 0 } entries ? entries[^1] : null;

    private readonly Dictionary<string, IReadOnlyList<Knifes>> byPicture;

    public CaseInfo? Case(int number) => Cases.FirstOrDefault(c => c.number == number);

    /// <summary>The case's picture table with pictures from the given list (the "Sprites/" folder).</summary>
    public WScript PictureTable(int number, IReadOnlyList<Picture> sprites)
    {
        var info = Case(number);
        if (info is null) return new WScript();
        Picture[] Resolve(List<string> names) => names.Select(n => Rarity.Named(sprites, n)).OfType<Picture>().ToArray();
        return new WScript
        {
            simpleW = Resolve(info.simpleW), aquaW = Resolve(info.aquaW), blueW = Resolve(info.blueW),
            fioletW = Resolve(info.fioletW), pinkW = Resolve(info.pinkW), redW = Resolve(info.redW),
        };
    }

    /// <summary>The preview pictures of a case (what it can give).</summary>
    public List<Picture> Preview(int number, IReadOnlyList<Picture> sprites) =>
        (Case(number)?.preview ?? new()).Select(n => Rarity.Named(sprites, n)).OfType<Picture>().ToList();
}
