using ArtGen.Art;

namespace ArtGen.Data;

public enum ItemKind { Knife, Gun, Medal, Sticker }

/// <summary>One catalogue entry together with what is needed to draw its picture.</summary>
public sealed class Item
{
    public int Id = -1;
    public string Sprite = "";
    public int Price;
    public bool StatTrack;
    public Tier Tier;
    public string Name = "";
    public ItemKind Kind;
    public Model? Model;
    public ItemLook Look = new(Tier.Simple, Pattern.Blotch, 0, "");
    /// <summary>Medal or sticker number.</summary>
    public int Number;
    /// <summary>For a StatTrack entry, the entry whose picture it shares.</summary>
    public Item? Base;
    /// <summary>Where the item came from, for the order of the shop.</summary>
    public string Origin = "";
}

/// <summary>One openable case: its tier odds per thousand strip cells and its drawable pictures.</summary>
public sealed class CaseDef
{
    public int Number;
    public string Name = "";
    public int Price;
    /// <summary>Cells per thousand for simple, aqua, blue, purple, pink, red.</summary>
    public int[] Odds = new int[6];
    /// <summary>Target mean price per tier (0 where the case has none).</summary>
    public float[] Means = new float[6];
    public string RedBand = "";
    public int RedCount = 3;
    public int RedOffset;
    public readonly Dictionary<Tier, List<Item>> Tables = new();
    public int Emblem;
    public string Body = "", Trim = "";

    public bool Draws(Tier t) => Odds[(int)t] > 0;

    public double ExpectedValue()
    {
        double ev = 0;
        foreach (var t in Palette.All)
            if (Odds[(int)t] > 0) ev += Odds[(int)t] / 1000.0 * Tables[t].Average(i => i.Price);
        return ev;
    }
}
