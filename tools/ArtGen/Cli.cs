using ArtGen.Art;
using ArtGen.Raster;

namespace ArtGen;

public static class Cli
{
    public static int Run(string[] args)
    {
        if (args.Contains("--knives"))
        {
            var tiles = new List<Canvas>();
            int i = 0;
            foreach (KnifeShape k in Enum.GetValues<KnifeShape>())
                foreach (var t in new[] { Tier.Simple, Tier.Blue, Tier.Pink, Tier.Red })
                {
                    var m = Knives.Build(k, new Prng("k" + i));
                    var pats = Finishes.ByTier[t];
                    var look = new ItemLook(t, pats[i % pats.Length], i, "k" + i);
                    var bg = Backgrounds.Card(t);
                    bg.Draw(ItemPainter.Render(m, look));
                    tiles.Add(bg); i++;
                }
            Sheets.Write("/tmp/knives.png", tiles, 4);
            return 0;
        }
        if (args.Contains("--data"))
        {
            var cat = new ArtGen.Data.Catalogue();
            Console.Write(ArtGen.Data.JsonOut.EvTable(cat));
            foreach (var t in Palette.All)
            {
                var l = cat.Items.Where(i => i.Tier == t && !i.StatTrack && i.Id < 347).ToList();
                Console.WriteLine($"{t}: {l.Count} knives {l.Count(i => i.Kind == ArtGen.Data.ItemKind.Knife)} price {l.Min(i => i.Price)}..{l.Max(i => i.Price)}");
            }
            File.WriteAllBytes("/tmp/catalogue.json", ArtGen.Data.JsonOut.Catalogue(cat));
            File.WriteAllBytes("/tmp/cases.json", ArtGen.Data.JsonOut.Cases(cat));
            return 0;
        }
        if (args.Contains("--guns"))
        {
            var tiles = new List<Canvas>();
            int i = 0;
            foreach (GunShape k in Enum.GetValues<GunShape>())
                foreach (var t in new[] { Tier.Simple, Tier.Aqua, Tier.Blue, Tier.Purple })
                {
                    var m = Guns.Build(k, new Prng("g" + i));
                    var pats = Finishes.ByTier[t];
                    var look = new ItemLook(t, pats[i % pats.Length], i, "g" + i);
                    var bg = Backgrounds.Card(t);
                    bg.Draw(ItemPainter.Render(m, look));
                    tiles.Add(bg); i++;
                }
            Sheets.Write("/tmp/guns.png", tiles, 4);
            return 0;
        }
        return 0;
    }
}
