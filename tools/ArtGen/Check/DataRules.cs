/*
 * Tests the catalogue, the case tables and the fortune lists, adding a message to the caller's
 * list for each broken rule and carrying on, so one run can report many faults. Check first
 * indexes the items by id and collects their sprite names, then uses both for the StatTrack, case
 * and fortune rules further down. Expect handles ids tied to a fixed sprite name. Cli runs this
 * before any picture is made and returns a non-zero code if messages remain after a write or a
 * check.
 */
using System.Text.RegularExpressions;
using ArtGen.Art;
using ArtGen.Data;

namespace ArtGen.Check;

/// <summary>What the game expects of the catalogue, the case tables and the fortune wheel candidates.</summary>
public static class DataRules
{
    /// <summary>Price bands per tier. Purple and pink reach lower than the shop's usual floor so that the
    /// cheap cases stay worth about their price.</summary>
    public static readonly Dictionary<Tier, (int lo, int hi)> PriceBand = new()
    {
        [Tier.Simple] = (3, 40), [Tier.Aqua] = (20, 120), [Tier.Blue] = (50, 400),
        [Tier.Purple] = (40, 1500), [Tier.Pink] = (90, 6000), [Tier.Red] = (3000, 60000),
    };

    /// <summary>
    /// Accepts medal_3; refuses Medal_3, _medal and medal__3, because each underscore must stand
    /// between two non-empty words.
    /// </summary>
    static readonly Regex SpriteName = new("^[a-z0-9]+(_[a-z0-9]+)*$");

    public static void Check(Catalogue cat, List<string> p)
    {
        var items = cat.Items;
        // ids, order, names
        for (int i = 1; i < items.Count; i++) if (items[i].Id <= items[i - 1].Id) p.Add($"catalogue not in ascending id order at {items[i].Id}");
        // TryAdd keeps the first item of a repeated id, so the later lookups by id see that one.
        var byId = new Dictionary<int, Item>();
        foreach (var it in items) if (!byId.TryAdd(it.Id, it)) p.Add($"id {it.Id} twice");
        // The plain ids form one unbroken run: 0 to 346 here, then the ten medals at 347 to 356
        // and the twelve stickers at 357 to 368.
        for (int id = 0; id <= 346; id++) if (!byId.ContainsKey(id)) p.Add($"id {id} missing");
        for (int n = 0; n < 10; n++) Expect(byId, 347 + n, "medal_" + n, p);
        for (int n = 0; n < 12; n++) Expect(byId, 357 + n, "sticker_" + n, p);
        var sprites = new HashSet<string>();
        // Assets.All also writes a background card to Sprites under each tier word. An item with
        // such a name would claim the same path, and one picture would replace the other.
        var tierWords = Palette.All.Select(Palette.Word).ToHashSet();
        foreach (var it in items)
        {
            if (!sprites.Add(it.Sprite)) p.Add($"picture name {it.Sprite} twice");
            if (!SpriteName.IsMatch(it.Sprite)) p.Add($"picture name {it.Sprite} not lower-case words with underscores");
            if (tierWords.Contains(it.Sprite)) p.Add($"picture name {it.Sprite} is a tier word");
            if (!it.Name.Contains(" | ")) p.Add($"{it.Id}: display name '{it.Name}' is not 'model | finish'");
            var (lo, hi) = PriceBand[it.Tier];
            // Both ends of the band are allowed. StatTrack items are left out because their price
            // is tied to the plain item instead: a blue at 400 may have a StatTrack twin at up to
            // 800, well above the blue band.
            if (!it.StatTrack && (it.Price < lo || it.Price > hi)) p.Add($"{it.Id} {it.Sprite}: price {it.Price} outside {lo}..{hi} for {Palette.Word(it.Tier)}");
        }
        // Ids that are absent are passed over here; this loop judges only the tier of items that
        // exist.
        foreach (var (t, ids) in Catalogue.ForcedIds)
            foreach (var id in ids)
                if (byId.TryGetValue(id, out var it) && it.Tier != t) p.Add($"id {id} must be {Palette.Word(t)}, is {Palette.Word(it.Tier)}");
        // These are plain ids; the StatTrack twin has 1000 added, so 12 calls for 1012. The loop
        // after this one tests all items from 1000 up, whether listed here or not.
        int[] required = [12, 13, 14, 48, 49, 50, 84, 85, 86, 112, 15, 16, 17, 51, 52, 53, 87, 88, 89, 114, 18, 19, 54, 55, 90, 91, 116];
        foreach (var x in required) if (!byId.ContainsKey(1000 + x)) p.Add($"StatTrack id {1000 + x} missing");
        foreach (var st in items.Where(i => i.Id >= 1000))
        {
            if (!byId.TryGetValue(st.Id - 1000, out var b)) { p.Add($"StatTrack {st.Id} has no plain entry"); continue; }
            if (!st.StatTrack) p.Add($"{st.Id} not flagged StatTrack");
            if (st.Name != b.Name || st.Tier != b.Tier) p.Add($"{st.Id} differs from {b.Id} in name or tier");
            if (st.Sprite != b.Sprite + "_st") p.Add($"{st.Id} picture {st.Sprite} should be {b.Sprite}_st");
            // A plain item at 100 allows 150 to 200, both ends included.
            if (st.Price < b.Price * 1.5 || st.Price > b.Price * 2) p.Add($"{st.Id} price {st.Price} not 1.5 to 2 times {b.Price}");
        }
        foreach (var it in items.Where(i => i.Id < 1000)) if (it.StatTrack) p.Add($"{it.Id} flagged StatTrack below 1000");

        // cases
        var numbers = cat.Cases.Select(c => c.Number).OrderBy(n => n).ToList();
        // The second argument of Range is a count, so this is 3 to 25. Comparing the sorted list
        // catches gaps, extras and repeated numbers alike.
        if (!numbers.SequenceEqual(Enumerable.Range(3, 23))) p.Add("cases are not exactly 3 to 25");
        foreach (var c in cat.Cases)
        {
            foreach (var t in Palette.All)
            {
                // A tier without an entry counts as an empty table, so it passes as long as the
                // case does not draw that tier.
                var list = c.Tables.TryGetValue(t, out var l) ? l : new List<Item>();
                // Holds in both directions: a tier that can be drawn needs pictures, and a tier
                // that cannot be drawn must have none.
                if (c.Draws(t) != (list.Count > 0)) p.Add($"case {c.Number}: {Palette.Word(t)} table {(list.Count > 0 ? "filled" : "empty")} but odds {c.Odds[(int)t]}");
                if (t == Tier.Aqua && list.Count > 0) p.Add($"case {c.Number} holds aqua");
                if (list.Count > 0 && (t == Tier.Red ? list.Count is < 2 or > 5 : list.Count is < 3 or > 8)) p.Add($"case {c.Number}: {list.Count} {Palette.Word(t)} pictures");
                foreach (var it in list)
                {
                    if (it.Tier != t) p.Add($"case {c.Number}: {it.Sprite} in the {Palette.Word(t)} table");
                    if (it.StatTrack || it.Kind is ItemKind.Medal or ItemKind.Sticker) p.Add($"case {c.Number}: {it.Sprite} may not drop from a case");
                    if (!sprites.Contains(it.Sprite)) p.Add($"case {c.Number}: {it.Sprite} not in the catalogue");
                }
            }
            var prev = JsonOut.Preview(c);
            var all = c.Tables.Values.SelectMany(v => v).ToHashSet();
            // SetEquals ignores repeats, so the count is compared too: a preview of a, b, a equals
            // the set of a and b but has 3 entries against 2.
            if (!all.SetEquals(prev) || prev.Count != all.Count) p.Add($"case {c.Number}: preview does not list every picture once");
            // Relies on the numeric order of Tier rising with rarity. Neighbours of equal tier may
            // stand in any order.
            for (int i = 1; i < prev.Count; i++) if (prev[i].Tier > prev[i - 1].Tier) p.Add($"case {c.Number}: preview not rarest first");
            // A case priced at 100 must give back 90 to 140 on average.
            double ratio = c.ExpectedValue() / c.Price;
            if (ratio < 0.9 || ratio > 1.4) p.Add($"case {c.Number}: expected drop {c.ExpectedValue():F0} is {ratio:F2} times the price {c.Price}");
        }

        // fortune wheel
        var fortuneTier = new Dictionary<string, Tier> { ["purplesp"] = Tier.Purple, ["pinksp"] = Tier.Pink, ["redsp"] = Tier.Red, ["superredsp"] = Tier.Red };
        foreach (var (key, t) in fortuneTier)
        {
            var l = cat.Fortune[key];
            if (l.Count is < 4 or > 10) p.Add($"fortune {key}: {l.Count} pictures");
            if (l.Distinct().Count() != l.Count) p.Add($"fortune {key}: repeated picture");
            foreach (var it in l)
                if (it.Tier != t || it.StatTrack || !sprites.Contains(it.Sprite)) p.Add($"fortune {key}: {it.Sprite} is not a plain {Palette.Word(t)} item");
        }
        // Takes as many of the dearest plain red knives as the list holds and compares them as
        // sets, so order is free. The sort is stable, so on equal prices at the cut the item
        // earlier in the catalogue counts as dearer.
        var topReds = items.Where(i => i.Tier == Tier.Red && i.Kind == ItemKind.Knife && !i.StatTrack).OrderByDescending(i => i.Price).Take(cat.Fortune["superredsp"].Count).ToHashSet();
        if (!topReds.SetEquals(cat.Fortune["superredsp"])) p.Add("fortune superredsp are not the most valuable red knives");
    }

    static void Expect(Dictionary<int, Item> byId, int id, string sprite, List<string> p)
    {
        if (!byId.TryGetValue(id, out var it)) { p.Add($"id {id} ({sprite}) missing"); return; }
        if (it.Sprite != sprite) p.Add($"id {id} should be {sprite}, is {it.Sprite}");
    }
}
