/*
 * Builds the items, the case tables and the fortune lists in one pass of the constructor. Red
 * bands are made first, then the tables of each case, then the shop-only items, all collected in
 * one pool. AssignIds turns that pool into Items, after which collectibles, StatTrack copies and
 * the fortune lists are added, each relying on the ids given before. Make draws names and looks
 * from one shared random stream and shared word queues, so adding or moving a single call changes
 * the items that follow.
 */
using ArtGen.Art;
using ArtGen.Raster;

namespace ArtGen.Data;

/// <summary>Builds the whole shop catalogue, the case tables and the fortune wheel candidates, always the same way.</summary>
public sealed class Catalogue
{
    public readonly List<Item> Items = new();          // catalogue order (ascending id)
    public readonly List<CaseDef> Cases;
    public readonly Dictionary<string, List<Item>> Fortune = new();

    /// <summary>
    /// All of these are also in ForcedIds, so the tier behind each is settled: ten purple, ten
    /// pink, seven red and eight blue.
    /// </summary>
    public static readonly int[] StatTrackIds =
    [
        12, 13, 14, 48, 49, 50, 84, 85, 86, 112,
        15, 16, 17, 51, 52, 53, 87, 88, 89, 114,
        18, 19, 54, 55, 90, 91, 116,
        8, 9, 10, 11, 44, 45, 46, 47,
    ];

    /// <summary>
    /// Ids that must hold an item of a given tier. AssignIds keeps enough items back to fill them,
    /// and a tier listed here also needs an entry in ContractFloor.
    /// </summary>
    public static readonly Dictionary<Tier, int[]> ForcedIds = new()
    {
        [Tier.Aqua] = [4, 5, 6, 7, 40, 41, 42, 43, 76, 77, 78, 79, 130, 131, 132, 133],
        [Tier.Blue] = [8, 9, 10, 11, 44, 45, 46, 47, 80, 81, 82, 83, 134, 135, 136, 137],
        [Tier.Purple] = [12, 13, 14, 48, 49, 50, 84, 85, 86, 112],
        [Tier.Pink] = [15, 16, 17, 51, 52, 53, 87, 88, 89, 114],
        [Tier.Red] = [18, 19, 32, 33, 34, 35, 54, 55, 68, 69, 70, 71, 90, 91, 104, 105, 106, 107, 116, 144],
    };

    /// <summary>Contract results should be worth the ten items traded for them.</summary>
    static readonly Dictionary<Tier, int> ContractFloor = new()
    {
        [Tier.Aqua] = 30, [Tier.Blue] = 120, [Tier.Purple] = 400, [Tier.Pink] = 1200, [Tier.Red] = 3000,
    };

    /// <summary>
    /// Must equal the size of the pool: 216 items from case tables, 25 from the red bands and 106
    /// from the shop make 347. Changing a case's odds row, a band or a Shop call can alter that
    /// sum, and AssignIds throws when the two disagree.
    /// </summary>
    public const int ShopIds = 347;

    readonly Prng rng = new("caseroll-catalogue");
    readonly HashSet<string> names = new();
    readonly Dictionary<Tier, Queue<string>> firstWords = new();
    int knifeTurn, gunTurn;

    public Catalogue()
    {
        Cases = CaseTable.Build();
        var pool = new List<Item>();
        var bands = new Dictionary<string, List<Item>>();
        // Bands come before the cases so that cases can share the same Item objects. Two entries
        // are guns, the 7200 one in mid and the 16500 one in high; the rest are knives.
        foreach (var (band, prices) in CaseTable.RedBands)
            bands[band] = prices.Select((p, i) => Make(Tier.Red, !(band == "mid" && i == 4) && !(band == "high" && i == 2), p, "red-" + band)).ToList();

        foreach (var c in Cases)
        {
            // A separate stream per case decides only the order of the price multipliers.
            var krng = rng.Fork("case" + c.Number);
            bool cheap = c.Price <= 100, high = c.Price >= 1500;
            foreach (var t in new[] { Tier.Simple, Tier.Blue, Tier.Purple, Tier.Pink })
            {
                if (!c.Draws(t)) continue;
                // How many of the four items are knives; the others are guns. A purple table has
                // one in a case up to 100, three from 1500 and two in between.
                int knives = t switch
                {
                    Tier.Simple => 0,
                    Tier.Blue => 1,
                    Tier.Purple => cheap ? 1 : high ? 3 : 2,
                    _ => cheap ? 2 : 3,
                };
                // The multipliers average 1, so the table keeps its target mean apart from
                // rounding. For a mean of 140 the prices are 112, 130.2, 149.8 and 168, which Nice
                // turns into 110, 130, 150 and 170, again 140 on average. Shuffling them keeps the
                // knives, made first, from being tied to the low prices.
                var mults = new List<float> { 0.8f, 0.93f, 1.07f, 1.2f };
                krng.Shuffle(mults);
                var list = new List<Item>();
                for (int i = 0; i < 4; i++)
                    list.Add(Make(t, i < knives, c.Means[(int)t] * mults[i], "case" + c.Number));
                c.Tables[t] = list;
                pool.AddRange(list);
            }
            if (c.Draws(Tier.Red))
            {
                var b = bands[c.RedBand];
                c.Tables[Tier.Red] = b.Skip(c.RedOffset).Take(c.RedCount).ToList();
                // Cases of one band overlap, so an item may already be in the pool; adding it
                // twice would give one object two ids.
                foreach (var r in c.Tables[Tier.Red]) if (!pool.Contains(r)) pool.Add(r);
            }
        }
        // Catches band items that no case window reaches. With the present offsets every one is
        // already in the pool.
        foreach (var b in bands.Values) foreach (var r in b) if (!pool.Contains(r)) pool.Add(r);

        // shop-only items
        var srng = rng.Fork("shop");
        void Shop(Tier t, int knives, int guns, float lo, float hi)
        {
            var kinds = Enumerable.Repeat(true, knives).Concat(Enumerable.Repeat(false, guns)).ToList();
            srng.Shuffle(kinds);
            for (int i = 0; i < kinds.Count; i++)
            {
                float u = (i + 0.5f) / kinds.Count;
                // Prices rise evenly on a ratio scale from lo towards hi, with some jitter. For
                // the 15 reds from 3000 to 30000 the middle one has u = 0.5, so its exponent lies
                // between 0.425 and 0.575 and its price between about 7980 and 11275.
                float price = lo * MathF.Pow(hi / lo, u * 0.85f + srng.Range(0f, 0.15f));
                pool.Add(Make(t, kinds[i], price, "shop"));
            }
        }
        Shop(Tier.Simple, 6, 14, 3, 40);
        Shop(Tier.Aqua, 14, 16, 20, 120);
        Shop(Tier.Blue, 10, 14, 60, 400);
        Shop(Tier.Purple, 8, 0, 300, 1500);
        Shop(Tier.Pink, 9, 0, 900, 6000);
        Shop(Tier.Red, 13, 2, 3000, 30000);

        AssignIds(pool);
        AddCollectibles();
        AddStatTrack();
        PickFortune();
    }

    /// <summary>
    /// Makes one item with a name not used before. The model is fixed before the loop, so a name
    /// clash costs a first word and a new pattern but does not skip a model.
    /// </summary>
    Item Make(Tier t, bool knife, float price, string origin)
    {
        var models = knife ? Names.KnifeModels : Names.GunModels;
        // step through the models with a stride that visits them all, so neighbours differ
        var model = knife ? models[(knifeTurn++ * 4) % models.Length] : models[(gunTurn++ * 3) % models.Length];
        for (int attempt = 0; ; attempt++)
        {
            var pat = rng.Pick(Finishes.ByTier[t]);
            // Each tier works through a shuffled copy of its words and reshuffles only when the
            // queue is empty, so no first word repeats until the others have had their turn.
            if (!firstWords.TryGetValue(t, out var q) || q.Count == 0)
            {
                var l = Names.FirstWords[t].ToList();
                rng.Shuffle(l);
                firstWords[t] = q = new Queue<string>(l);
            }
            var first = q.Dequeue();
            var noun = rng.Pick(Names.Nouns[pat]);
            var finish = first + " " + noun;
            var name = model.Name + " | " + finish;
            if (!names.Add(name)) { if (attempt > 200) throw new InvalidOperationException("names ran out"); continue; }
            var sprite = (knife ? "knife_" : "gun_") + model.Slug + "_" + Names.Slug(finish);
            var pal = rng.Range(0, Palette.Finish[t].Length);
            return new Item
            {
                Sprite = sprite, Name = name, Tier = t, Price = Nice(price), Kind = knife ? ItemKind.Knife : ItemKind.Gun,
                Model = model, Look = new ItemLook(t, pat, pal, sprite), Origin = origin,
            };
        }
    }

    /// <summary>
    /// Rounds to steps that grow with the price: 1 below 100, 5 below 1000, 10 below 10000 and 100
    /// above. So 112 becomes 110, 1234 becomes 1230 and 12345 becomes 12300. The result is at least
    /// 1, and exact halves go to the even multiple.
    /// </summary>
    public static int Nice(float v)
    {
        if (v < 100) return Math.Max(1, (int)MathF.Round(v));
        if (v < 1000) return (int)MathF.Round(v / 5) * 5;
        if (v < 10000) return (int)MathF.Round(v / 10) * 10;
        return (int)MathF.Round(v / 100) * 100;
    }

    /// <summary>
    /// Gives out ids from 0 upwards and fills Items in that order. Free ids follow the order of the
    /// pool, while forced ids pull the first fitting item of their tier forward.
    /// </summary>
    void AssignIds(List<Item> order)
    {
        var forced = new Dictionary<int, Tier>();
        foreach (var (t, ids) in ForcedIds) foreach (var id in ids) forced[id] = t;
        var left = order.ToList();
        // Forced ids still to come for each tier. It has to go down with every forced pick, or
        // items would be held back for slots already filled.
        var forcedLeft = Palette.All.ToDictionary(t => t, t => ForcedIds.TryGetValue(t, out var a) ? a.Length : 0);
        for (int id = 0; id < ShopIds; id++)
        {
            Item pick;
            if (forced.TryGetValue(id, out var t))
            {
                // Prefers the first item that meets the contract floor and falls back to any of
                // the tier.
                pick = left.FirstOrDefault(i => i.Tier == t && i.Price >= ContractFloor[t]) ?? left.First(i => i.Tier == t);
                forcedLeft[t]--;
            }
            else
            {
                // Takes the first item whose tier has more left than its forced ids still need.
                // With 5 purples left and 5 purple ids ahead, purples are passed over here.
                pick = left.First(i => left.Count(j => j.Tier == i.Tier) > forcedLeft[i.Tier]);
            }
            left.Remove(pick);
            pick.Id = id;
            Items.Add(pick);
        }
        if (left.Count != 0) throw new InvalidOperationException($"{left.Count} items left without an id");
    }

    /// <summary>
    /// The position in this table becomes the item's Number, its sprite name and its id, so
    /// inserting a row in the middle shifts those after it.
    /// </summary>
    static readonly (string look, Tier tier, int price, string name)[] Medals =
    [
        ("bronze", Tier.Simple, 15, "Medal | Bronze Opener"),
        ("bronze", Tier.Simple, 30, "Medal | Copper Keeper"),
        ("silver", Tier.Aqua, 60, "Medal | Silver Tally"),
        ("silver", Tier.Aqua, 95, "Medal | Quicksilver Seeker"),
        ("gold", Tier.Blue, 150, "Medal | Gold Lockbreaker"),
        ("gold", Tier.Blue, 240, "Medal | Gilded Hundredfold"),
        ("platinum", Tier.Purple, 450, "Medal | Platinum Hoarder"),
        ("platinum", Tier.Purple, 700, "Medal | Platinum Cratebound"),
        ("diamond", Tier.Pink, 1100, "Medal | Diamond Legend"),
        ("diamond", Tier.Pink, 1800, "Medal | Diamond Tenthousand"),
    ];

    public static readonly (string emblem, Tier tier, int price, string name)[] Stickers =
    [
        ("flame", Tier.Simple, 8, "Sticker | Kindle Flame"),
        ("bolt", Tier.Simple, 10, "Sticker | Static Bolt"),
        ("star", Tier.Simple, 12, "Sticker | Lucky Star"),
        ("paw", Tier.Simple, 14, "Sticker | Muddy Paw"),
        ("crown", Tier.Aqua, 35, "Sticker | Paper Crown"),
        ("heart", Tier.Aqua, 45, "Sticker | Cracked Heart"),
        ("eye", Tier.Aqua, 55, "Sticker | Watchful Eye"),
        ("skull", Tier.Blue, 90, "Sticker | Grinning Skull"),
        ("blades", Tier.Blue, 120, "Sticker | Crossed Steel"),
        ("target", Tier.Blue, 160, "Sticker | Dead Center"),
        ("wings", Tier.Purple, 320, "Sticker | Featherlight"),
        ("moon", Tier.Pink, 750, "Sticker | Moonlit Howl"),
    ];

    public static string MedalLook(int n) => Medals[n].look;
    public static string StickerEmblem(int n) => Stickers[n].emblem;

    void AddCollectibles()
    {
        // Numbering goes on from the shop ids: the ten medals get 347 to 356 and the twelve
        // stickers 357 to 368.
        int id = ShopIds;
        for (int i = 0; i < Medals.Length; i++, id++)
        {
            var m = Medals[i];
            Items.Add(new Item { Id = id, Sprite = "medal_" + i, Price = m.price, Tier = m.tier, Name = m.name, Kind = ItemKind.Medal, Number = i, Origin = "medal" });
        }
        for (int i = 0; i < Stickers.Length; i++, id++)
        {
            var s = Stickers[i];
            Items.Add(new Item { Id = id, Sprite = "sticker_" + i, Price = s.price, Tier = s.tier, Name = s.name, Kind = ItemKind.Sticker, Number = i, Origin = "sticker" });
        }
    }

    void AddStatTrack()
    {
        var strng = rng.Fork("stattrack");
        // The ids are listed by tier above, so they are sorted here to keep Items in ascending id
        // order.
        foreach (var x in StatTrackIds.OrderBy(v => v))
        {
            var b = Items.First(i => i.Id == x);
            // The copy keeps the name, model and look of its base and costs one and a half to two
            // times as much before rounding. The offset of 1000 lies above every collectible id.
            Items.Add(new Item
            {
                Id = 1000 + x, Sprite = b.Sprite + "_st", Price = Nice(b.Price * strng.Range(1.5f, 2f)), StatTrack = true,
                Tier = b.Tier, Name = b.Name, Kind = b.Kind, Model = b.Model, Look = b.Look, Base = b, Origin = "stattrack",
            });
        }
    }

    void PickFortune()
    {
        var plain = Items.Where(i => !i.StatTrack && i.Kind is ItemKind.Knife or ItemKind.Gun).ToList();
        // Cuts the list, sorted by price, into n equal parts and takes the middle of each. With 20
        // items and n = 8 the indexes run 1, 3, 6 and so on up to 18. Fewer than n items gives
        // repeats, and an empty list throws.
        List<Item> Spread(IEnumerable<Item> src, int n)
        {
            var l = src.OrderBy(i => i.Price).ThenBy(i => i.Id).ToList();
            return Enumerable.Range(0, n).Select(k => l[(int)((k + 0.5f) * l.Count / n)]).ToList();
        }
        var reds = plain.Where(i => i.Tier == Tier.Red && i.Kind == ItemKind.Knife).OrderByDescending(i => i.Price).ThenBy(i => i.Id).ToList();
        // The four dearest red knives, at 60000, 54000, 48000 and 42000. They are skipped for
        // redsp below, so the two lists cannot overlap.
        Fortune["superredsp"] = reds.Take(4).ToList();
        Fortune["purplesp"] = Spread(plain.Where(i => i.Tier == Tier.Purple && i.Kind == ItemKind.Knife && i.Price >= 300), 8);
        Fortune["pinksp"] = Spread(plain.Where(i => i.Tier == Tier.Pink && i.Kind == ItemKind.Knife && i.Price >= 1000), 8);
        Fortune["redsp"] = Spread(reds.Skip(4).Where(i => i.Price <= 25000), 6);
    }

    /// <summary>
    /// Throws when no item has that sprite name.
    /// </summary>
    public Item BySprite(string s) => Items.First(i => i.Sprite == s);
}
