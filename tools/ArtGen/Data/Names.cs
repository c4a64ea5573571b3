/*
 * Supplies the word lists and weapon models from which Catalogue.Make puts together item names and
 * sprite names. A name is a model name, a first word chosen by tier and a noun chosen by pattern,
 * so the words hint at both colour and finish. Slug turns the finish into the last part of the
 * sprite name. Since the lists are read through a random stream or by index, changing their length
 * or order changes the generated catalogue.
 */
using ArtGen.Art;

namespace ArtGen.Data;

/// <summary>
/// Only the shape that fits the Knife flag means anything. The other is the enum's default value,
/// which looks like a real shape, so test Knife before reading either. As a record it compares by
/// value.
/// </summary>
public sealed record Model(string Name, string Slug, bool Knife, KnifeShape KnifeShape, GunShape GunShape);

/// <summary>The game's own model and finish names.</summary>
public static class Names
{
    /// <summary>
    /// Catalogue.Make walks these with a step of 4, giving indexes 0, 4, 8, 3, 7, 2, 6, 1, 5. That
    /// reaches all nine because 4 and 9 share no factor; with ten or twelve models some would be
    /// left out.
    /// </summary>
    public static readonly Model[] KnifeModels =
    [
        new("Kestrel Clip", "kestrel", true, KnifeShape.Clip, default),
        new("Vesper Claw", "vesper", true, KnifeShape.Claw, default),
        new("Moth Hinge", "moth", true, KnifeShape.Folder, default),
        new("Ironleaf Cleaver", "ironleaf", true, KnifeShape.Cleaver, default),
        new("Wren Dirk", "wren", true, KnifeShape.Dagger, default),
        new("Shale Tanto", "shale", true, KnifeShape.Tanto, default),
        new("Bramblejack", "bramble", true, KnifeShape.Survival, default),
        new("Canebreak", "canebreak", true, KnifeShape.Machete, default),
        new("Dusk Recurve", "dusk", true, KnifeShape.Recurve, default),
    ];

    /// <summary>
    /// Walked with a step of 3, which reaches all eight; a ninth gun would leave only three of them
    /// in use until the step is changed.
    /// </summary>
    public static readonly Model[] GunModels =
    [
        new("Marten Auto", "marten", false, default, GunShape.Pistol),
        new("Drover Six", "drover", false, default, GunShape.Revolver),
        new("Skitter", "skitter", false, default, GunShape.Smg),
        new("Korvane AR", "korvane", false, default, GunShape.Rifle),
        new("Heronwatch", "heron", false, default, GunShape.Sniper),
        new("Bellows Pump", "bellows", false, default, GunShape.Shotgun),
        new("Grindle LMG", "grindle", false, default, GunShape.Lmg),
        new("Osprel Carbine", "osprel", false, default, GunShape.Bullpup),
    ];

    /// <summary>
    /// Each tier that Make is asked for needs a list with at least one word. A list may be shorter
    /// than the number of items: the 30 aqua items use up the 14 words twice and start a third
    /// shuffle.
    /// </summary>
    public static readonly Dictionary<Tier, string[]> FirstWords = new()
    {
        [Tier.Simple] = ["Gravel", "Burlap", "Tallow", "Culvert", "Flint", "Pewter", "Mudflat", "Quarry", "Ashen", "Silt", "Loam", "Fallow", "Peat", "Ditchwater", "Haybale", "Sandbag", "Dustbowl", "Tarpaulin"],
        [Tier.Aqua] = ["Brine", "Lagoon", "Kelp", "Seafoam", "Shoal", "Reef", "Surf", "Tidepool", "Verdigris", "Saltglass", "Spindrift", "Mangrove", "Gullwing", "Coastal"],
        [Tier.Blue] = ["Cerulean", "Azure", "Glacier", "Rime", "Sleet", "Harbor", "Midwater", "Lapis", "Tidal", "Frostbite", "Nightsea", "Deepwell", "Bluebell", "Riverine", "Iceline", "Skyward", "Meltwater"],
        [Tier.Purple] = ["Amethyst", "Violet", "Mulberry", "Plum", "Heather", "Nightshade", "Orchid", "Lilac", "Wisteria", "Iris", "Gloaming", "Foxglove", "Elderberry", "Duskmoth", "Thistle", "Velvet"],
        [Tier.Pink] = ["Fuchsia", "Magenta", "Rosewater", "Flamingo", "Bubblegum", "Peony", "Hibiscus", "Candyfloss", "Coral", "Blush", "Dragonfruit", "Primrose", "Taffy", "Guava", "Lollipop", "Sorbet"],
        [Tier.Red] = ["Scarlet", "Garnet", "Carmine", "Vermilion", "Gilded", "Auric", "Molten", "Cardinal", "Magma", "Sunforged", "Emberwake", "Kingsblood", "Cinnabar", "Goldleaf", "Regent", "Solar"],
    };

    /// <summary>
    /// Every pattern offered by Finishes.ByTier needs an entry here, or Make throws on the lookup.
    /// The noun is picked after the pattern that goes into the item's look, which is what makes the
    /// name match the picture.
    /// </summary>
    public static readonly Dictionary<Pattern, string[]> Nouns = new()
    {
        [Pattern.Blotch] = ["Thicket", "Hedgerow", "Undergrowth", "Fenland", "Marsh", "Copse"],
        [Pattern.Stripes] = ["Lashes", "Banding", "Streaks", "Furrows", "Ribbons", "Slashes"],
        [Pattern.Fade] = ["Twilight", "Afterglow", "Ebb", "Tideline", "Dawnline", "Meltdown"],
        [Pattern.Hex] = ["Lattice", "Honeycomb", "Comb", "Cells", "Hive", "Tiles"],
        [Pattern.Splatter] = ["Spatter", "Flecks", "Spray", "Dapple", "Drizzle", "Freckles"],
        [Pattern.Waves] = ["Ripple", "Swell", "Current", "Undertow", "Breakers", "Surge"],
        [Pattern.Digital] = ["Pixels", "Grid", "Blocks", "Bitfield", "Static", "Raster"],
        [Pattern.Marble] = ["Veins", "Swirl", "Onyx", "Whorl", "Marbling", "Eddies"],
        [Pattern.Topo] = ["Contour", "Relief", "Isolines", "Terrain", "Survey", "Highlands"],
        [Pattern.Shards] = ["Shards", "Facets", "Mosaic", "Tesserae", "Splinters", "Panes"],
        [Pattern.Crackle] = ["Crackle", "Craquelure", "Fissures", "Faultline", "Kiln", "Cracks"],
        [Pattern.Flames] = ["Blaze", "Pyre", "Kindling", "Flare", "Bonfire", "Furnace"],
        [Pattern.Scales] = ["Scales", "Scutes", "Plating", "Mail", "Scalework", "Carapace"],
        [Pattern.Weave] = ["Weave", "Twill", "Braid", "Wicker", "Thread", "Knotwork"],
        [Pattern.Circuit] = ["Traces", "Circuitry", "Conduit", "Wiring", "Relay", "Signal"],
        [Pattern.Gem] = ["Prism", "Gemcut", "Crystal", "Brilliance", "Geode", "Jewel"],
    };

    /// <summary>
    /// Keeps a to z and digits after lowering the case, and turns each run of other characters into
    /// a single underscore. Accented letters count as other characters, so "Café Grid" becomes
    /// "caf_grid". Text without any usable character gives an empty string.
    /// </summary>
    public static string Slug(string s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var ch in s.ToLowerInvariant())
        {
            // Skipping the underscore while the result is empty or already ends in one prevents
            // leading and doubled underscores; a trailing one is trimmed at the end.
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '_') sb.Append('_');
        }
        return sb.ToString().Trim('_');
    }
}
