/*
 * Checks the game's data tables against each other and against the picture folders, with no
 * running game or server. The static fields load the content and pictures once for the class, and
 * the tests only read them. Missing compares what was found with an empty array, so a failure
 * lists the offending entries. Several checks compare tuples that carry an id or picture name
 * beside the value under test, so a failure shows which entry broke the rule.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>The content data fits together: everything a table names exists, every picture is there.</summary>
public sealed class ContentTests
{
    /// <summary>
    /// Static initializers run from top to bottom, so Assets has to stay above the fields built
    /// from it, and Content above BySprite.
    /// </summary>
    private static readonly string Assets = Platform.FindAssets();
    private static readonly GameContent Content = GameContent.For(Assets);
    private static readonly PictureLibrary Pictures = new(Assets);
    private static readonly HashSet<string> Sprites = Pictures.Folder("Sprites/").Select(p => p.Name).ToHashSet();
    /// <summary>
    /// ToDictionary throws on a repeated SpriteName, which fails the whole class before a test body
    /// runs.
    /// </summary>
    private static readonly Dictionary<string, Knifes> BySprite = Content.Catalogue.ToDictionary(k => k.SpriteName);

    /// <summary>Fails naming every item that should not be there.</summary>
    private static void Missing<T>(IEnumerable<T> found) => Assert.Equal(Array.Empty<T>(), found.ToArray());

    [Fact]
    public void Every_catalogue_entry_has_its_own_picture_and_a_known_tier()
    {
        Assert.NotEmpty(Content.Catalogue);
        Assert.Equal(Content.Catalogue.Count, Content.Catalogue.Select(k => k.knifeID).Distinct().Count());
        Assert.Equal(Content.Catalogue.Count, BySprite.Count);
        Assert.Empty(Content.Catalogue.Where(k => !Sprites.Contains(k.SpriteName)).Select(k => k.SpriteName));
        Assert.Empty(Content.Catalogue.Where(k => Rarity.Of(k.type) is null).Select(k => k.knifeID));
        Assert.Empty(Content.Catalogue.Where(k => k.knifePrice <= 0 || k.weapName.Length == 0).Select(k => k.knifeID));
        foreach (var tier in Rarity.All) Assert.Contains(tier.Type, Sprites);
    }

    [Fact]
    public void Pages_contract_results_medals_and_stickers_name_catalogue_entries()
    {
        var ids = Content.Catalogue.Select(k => k.knifeID).ToHashSet();
        // Ids 0 to 346 must exist without a gap; higher ids are not required to be continuous.
        Missing(Enumerable.Range(0, 347).Where(id => !ids.Contains(id)));
        Missing(ContractResults.All.Where(id => !ids.Contains(id)));
        foreach (var name in Enumerable.Range(0, 10).Select(i => "medal_" + i).Concat(Enumerable.Range(0, 12).Select(i => "sticker_" + i)))
            Assert.True(BySprite.ContainsKey(name), name);
        // A contract's result is one tier above its inputs.
        var byId = Content.Catalogue.ToDictionary(k => k.knifeID);
        // Slots are compared, so inputs of the tier at slot 2 may only lead to results at slot 3.
        foreach (var (inputs, results) in ContractResults.Plain.Concat(ContractResults.StatTrack))
            foreach (var id in results)
                Assert.Equal((id, Rarity.Of(inputs)!.Slot + 1), (id, Rarity.Of(byId[id].type)!.Slot));
        Assert.All(ContractResults.StatTrack.Values.SelectMany(x => x), id => Assert.True(byId[id].statrack, $"{id} is StatTrack"));
    }

    [Fact]
    public void Case_tables_hold_exactly_the_tiers_each_case_can_draw_with_catalogue_pictures()
    {
        Assert.Equal(CaseOdds.Openable, Content.Cases.Select(c => c.number));
        foreach (var c in Content.Cases)
        {
            foreach (var (slot, pictures) in c.Tiers())
            {
                // This holds both ways: a tier the case can draw needs at least one picture, and a
                // tier it cannot draw must have none.
                Assert.Equal((c.number, slot, CaseOdds.CanDraw(c.number, slot)), (c.number, slot, pictures.Count > 0));
                foreach (var p in pictures)
                {
                    Assert.True(BySprite.TryGetValue(p, out var entry), $"case {c.number}: {p} is not in the catalogue");
                    // The picture's entry must belong to the tier of this slot, and the false
                    // keeps StatTrack entries out of case tables.
                    Assert.Equal((p, Rarity.All[slot].Type, false), (p, entry!.type, entry.statrack));
                }
            }
            Assert.NotEmpty(c.preview);
            Missing(c.preview.Where(p => !BySprite.ContainsKey(p)));
            Assert.NotNull(Pictures.Single("Cases/" + c.picture));
        }
    }

    [Fact]
    public void The_other_picture_folders_are_complete()
    {
        var f = Content.Fortune;
        // Two lists carry the kind red because redsp and superredsp must both hold red-tier
        // pictures.
        foreach (var (kind, list) in new[] { ("purple", f.purplesp), ("pink", f.pinksp), ("red", f.redsp), ("red", f.superredsp) })
        {
            Assert.NotEmpty(list);
            Assert.All(list, p => Assert.Equal((p, kind), (p, BySprite[p].type)));
        }
        var smokes = Pictures.Folder("Smokes/").Select(p => p.Name).ToHashSet();
        Assert.All(Rarity.All, t => { Assert.Contains(t.UpGlow, smokes); Assert.Contains(t.DownGlow, smokes); });
        var ranks = Pictures.Folder("RanksIco/").Select(p => p.Name).ToHashSet();
        Assert.All(Enumerable.Range(1, 18), r => Assert.Contains(r.ToString(), ranks));
        Assert.True(Pictures.Folder("Cards/").Count >= 150);
    }
}
