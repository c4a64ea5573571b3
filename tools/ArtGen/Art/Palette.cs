/*
 * Holds the fixed colours of the artwork and the mapping from a Tier to its name, its single
 * signal colour and its set of finish palettes. Word is the base of the naming: Capital builds on
 * it and Parse searches All for the tier whose Word matches. Everything is set up once as static
 * data, and colours are written as hex strings that Rgba.Hex converts.
 */
using ArtGen.Raster;

namespace ArtGen.Art;

public enum Tier { Simple, Aqua, Blue, Purple, Pink, Red }

/// <summary>The five colours a finish is painted with.</summary>
public sealed record FinishPalette(Rgba Base, Rgba Mid, Rgba Accent, Rgba Dark, Rgba Light);

public static class Palette
{
    public static readonly Rgba Background = Rgba.Hex("14171f");
    public static readonly Rgba Panel = Rgba.Hex("1e2330");
    public static readonly Rgba Panel2 = Rgba.Hex("272d3d");
    public static readonly Rgba Accent = Rgba.Hex("ff8a1f");
    public static readonly Rgba Text = Rgba.Hex("e8eaf0");
    public static readonly Rgba Muted = Rgba.Hex("8a93a6");
    public static readonly Rgba Outline = Rgba.Hex("0b0c11");
    public static readonly Rgba Gold = Rgba.Hex("f2c14e");
    public static readonly Rgba GoldDark = Rgba.Hex("a8761c");
    public static readonly Rgba GoldLight = Rgba.Hex("ffe9a6");

    /// <summary>
    /// Parse searches only this list, so a new tier must be added here as well as to the enum
    /// before its name can be read back.
    /// </summary>
    public static readonly Tier[] All = [Tier.Simple, Tier.Aqua, Tier.Blue, Tier.Purple, Tier.Pink, Tier.Red];

    /// <summary>
    /// Red is the fallback arm, so a tier added without its own arm would be called "red", and
    /// Parse would still return Tier.Red for that word, since Red comes earlier in All.
    /// </summary>
    public static string Word(Tier t) => t switch
    {
        Tier.Simple => "simple", Tier.Aqua => "aqua", Tier.Blue => "blue",
        Tier.Purple => "purple", Tier.Pink => "pink", _ => "red",
    };
    /// <summary>
    /// Upper-cases just the first letter of the word, as in "aqua" to "Aqua". Parse does not accept
    /// this form.
    /// </summary>
    public static string Capital(Tier t) { var w = Word(t); return char.ToUpperInvariant(w[0]) + w[1..]; }
    /// <summary>
    /// The inverse of Word: the match is exact and case-sensitive, and First throws
    /// InvalidOperationException when no tier has that word.
    /// </summary>
    public static Tier Parse(string w) => All.First(t => Word(t) == w);

    /// <summary>
    /// As in Word, red is the fallback arm.
    /// </summary>
    public static Rgba TierColour(Tier t) => Rgba.Hex(t switch
    {
        Tier.Simple => "9aa0a8", Tier.Aqua => "3fd0d8", Tier.Blue => "4b69ff",
        Tier.Purple => "8847ff", Tier.Pink => "d32ce6", _ => "eb4b4b",
    });

    /// <summary>
    /// The arguments follow the record's order: base, mid, accent, dark, light. All five are plain
    /// strings, so the compiler won't catch a swap.
    /// </summary>
    static FinishPalette P(string b, string m, string a, string d, string l) =>
        new(Rgba.Hex(b), Rgba.Hex(m), Rgba.Hex(a), Rgba.Hex(d), Rgba.Hex(l));

    /// <summary>
    /// The arrays differ in length (six for Simple, four for Aqua, five for the rest), so take an
    /// index from the chosen array's Length. A tier without an entry makes the indexer throw
    /// KeyNotFoundException. In the Red sets the accent and light colours are golds and creams, not
    /// tints of the base.
    /// </summary>
    public static readonly Dictionary<Tier, FinishPalette[]> Finish = new()
    {
        [Tier.Simple] =
        [
            P("7d838b", "5f656d", "a3a8ad", "3a3e44", "c4c7ca"),
            P("6b6f45", "4f5334", "8c8a5a", "33361f", "a9a77a"),
            P("b09a72", "8c7652", "cdb993", "5e4e36", "e0d2b4"),
            P("6c7580", "525a64", "8e98a3", "2f353c", "b6bec7"),
            P("7a6a55", "5b4e3f", "9b8a70", "3b3229", "c2b39a"),
            P("8f8b7a", "6e6a5c", "b1ad99", "45423a", "d3d0c0"),
        ],
        [Tier.Aqua] =
        [
            P("1fa5ab", "137a80", "6fe3e8", "0b4348", "b9f6f7"),
            P("2cc4b5", "188f85", "8af0e2", "0d4d47", "c8fbf3"),
            P("3fd0d8", "2597a8", "a6f0f2", "0e5560", "e0fcfd"),
            P("29b3c2", "1b6f86", "7fe0ee", "0f3b4a", "c3f2f8"),
        ],
        [Tier.Blue] =
        [
            P("4b69ff", "2f45c4", "8fa4ff", "141d5c", "c9d3ff"),
            P("2e7bff", "1b4fb8", "74b1ff", "0f2a66", "c0dcff"),
            P("3b5bdb", "23307a", "9db0ff", "10153d", "d4dcff"),
            P("5a8cff", "2a55c9", "b2ccff", "172a63", "e2ecff"),
            P("1f3fa8", "3aa0ff", "9ad0ff", "0c1a45", "d6ecff"),
        ],
        [Tier.Purple] =
        [
            P("8847ff", "5a22c9", "b48cff", "240d55", "dcc8ff"),
            P("7a3cf0", "4a1aa0", "c29bff", "1c0a40", "e6d6ff"),
            P("9b5cff", "6b2fd6", "e0b3ff", "2a1160", "f2e2ff"),
            P("6a3df5", "3b2a9e", "a980ff", "140c3a", "d8c8ff"),
            P("8e44d9", "5c2394", "cf9cf5", "28103f", "ecd4fb"),
        ],
        [Tier.Pink] =
        [
            P("d32ce6", "8f1aa0", "ff7ff0", "3d0846", "ffc6f6"),
            P("ff3fb4", "b0167a", "ff9ad6", "4a0630", "ffd2ec"),
            P("e83ad8", "a01fa8", "ffb0f0", "410d48", "ffe0f8"),
            P("ff4fc8", "c21fd6", "ffa3e6", "4a0a52", "ffd8f2"),
            P("f050a0", "c0207a", "ffc0e0", "500a30", "ffe4f0"),
        ],
        [Tier.Red] =
        [
            P("c8102e", "8a0d1c", "f2c14e", "3a0509", "ffe29a"),
            P("eb4b4b", "a8181f", "ffcf5a", "400808", "ffe7b0"),
            P("d41f1f", "7a0a0a", "ffb03a", "2a0303", "ffd9a0"),
            P("b3122a", "5e0714", "e8c060", "1e0206", "fff0c0"),
            P("ff3a2e", "a01010", "ffd870", "3d0808", "fff2c8"),
        ],
    };

    public static readonly Rgba MetalDark = Rgba.Hex("2c3037");
    public static readonly Rgba MetalMid = Rgba.Hex("4a5059");
    public static readonly Rgba SteelLight = Rgba.Hex("d3d8de");
    public static readonly Rgba SteelMid = Rgba.Hex("8e959e");
}
