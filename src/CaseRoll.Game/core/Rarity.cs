using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One rarity tier: its type string, filter label and colour, pictures and experience per drop.</summary>
public sealed record Tier(int Slot, string Type, string Label, Rgba Color, string Word, int DropExp)
{
    public string Background => "Sprites/" + Type;
    public string UpGlow => "up" + Word;
    public string DownGlow => "down" + Word;
}

/// <summary>The six rarity tiers, lowest first.</summary>
public static class Rarity
{
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Rgba Cyan = new(0, 1, 1);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Magenta = new(1, 0, 1);
    public static readonly Rgba Red = new(1, 0, 0);

    public static readonly IReadOnlyList<Tier> All = new[]
    {
        new Tier(0, "simple", "Common", Grey, "Simple", 25),
        new Tier(1, "aqua", "Uncommon", Cyan, "Aqua", 35),
        new Tier(2, "blue", "Rare", Blue, "Blue", 50),
        new Tier(3, "purple", "Epic", Magenta, "Purple", 70),
        new Tier(4, "pink", "Legendary", Magenta, "Pink", 100),
        new Tier(5, "red", "Arcane", Red, "Red", 250),
    };

    /// <summary>The tier of a type string, or null for a string that is none of the six.</summary>
    public static Tier? Of(string? type) => All.FirstOrDefault(t => t.Type == type);

    /// <summary>Experience rate per item by tier, or 0 for an unknown type.</summary>
    public static int Rate(string? type, int simple, int aqua, int blue, int purple, int pink, int red) => Of(type)?.Slot switch
    {
        0 => simple, 1 => aqua, 2 => blue, 3 => purple, 4 => pink, 5 => red, _ => 0,
    };

    /// <summary>The picture of a name in a picture list (the last one wins, as when looking through the folder).</summary>
    public static Picture? Named(IReadOnlyList<Picture> pictures, string name)
    {
        Picture? found = null;
        foreach (var p in pictures) if (p.Name == name) found = p;
        return found;
    }
}
