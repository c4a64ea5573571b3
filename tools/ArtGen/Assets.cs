/*
 * Lists the asset files as jobs and turns those jobs into bytes. All builds the list from the
 * catalogue and from fixed names, storing delegates, so nothing is drawn until Make calls them.
 * Make draws, tests and encodes in parallel, then gathers bytes and messages on one thread. A job
 * gets its bytes from Bytes, from Draw, or by sharing those of the job named in SameAs. Cli calls
 * All first and hands its list to Make.
 */
using ArtGen.Art;
using ArtGen.Check;
using ArtGen.Data;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>One file of assets/: how to make it and what must hold for its picture.</summary>
public sealed record Job(string Path, Func<Canvas>? Draw, Func<byte[]>? Bytes, Action<Canvas, List<string>>? Rule = null, string? SameAs = null);

/// <summary>Every file the generator owns under assets/.</summary>
public static class Assets
{

    public static List<Job> All(Catalogue cat)
    {
        var jobs = new List<Job>
        {
            new("catalogue.json", null, () => JsonOut.Catalogue(cat)),
            new("cases.json", null, () => JsonOut.Cases(cat)),
        };
        foreach (var item in cat.Items)
        {
            // An item with a base shares the base's picture, so its job has neither delegate nor
            // rule and only names the path to copy. The base's own path must be in the job list,
            // or the lookup at the end of Make throws.
            if (item.Base != null)
            {
                jobs.Add(new($"Sprites/{item.Sprite}.png", null, null, null, $"Sprites/{item.Base.Sprite}.png"));
                continue;
            }
            var it = item;
            jobs.Add(new($"Sprites/{it.Sprite}.png", () => Draw(it), null, (c, p) => PictureRules.Item(c, p, it.Kind is ItemKind.Knife or ItemKind.Gun)));
        }
        foreach (var t in Palette.All)
        {
            var tt = t;
            jobs.Add(new($"Sprites/{Palette.Word(t)}.png", () => Backgrounds.Card(tt), null, (c, p) => PictureRules.Size(c, p, 256, 192, opaque: true)));
            foreach (var up in new[] { true, false })
                jobs.Add(new($"Smokes/{(up ? "up" : "down")}{Palette.Capital(t)}.png", () => Backgrounds.Smoke(tt, up), null, (c, p) => PictureRules.Smoke(c, p, up)));
        }
        for (int r = 1; r <= 18; r++)
        {
            // The lambda runs after the loop has ended, and a for variable is shared by all the
            // lambdas made in the loop. Without this copy every icon would be drawn as rank 19.
            int rr = r;
            jobs.Add(new($"RanksIco/{r}.png", () => Ranks.Icon(rr), null, (c, p) => PictureRules.Size(c, p, 128, 128, transparentCorners: true)));
        }
        for (int i = 0; i < Cards.Count; i++)
        {
            // Copied for the same reason as the rank number: uncopied, each lambda would see
            // Cards.Count. The path is safe to build from i because the string is made at once.
            int ii = i;
            jobs.Add(new($"Cards/card_{i:000}.png", () => Cards.Card(ii), null, (c, p) => PictureRules.Size(c, p, 128, 128, opaque: true)));
        }
        foreach (var cs in cat.Cases)
        {
            var cc = cs;
            jobs.Add(new($"Cases/case_{cs.Number}.png", () => CaseArt.Crate(cc.Body, cc.Trim, Emblems.CaseEmblems[cc.Emblem], cc.Number, cc.Price), null, (c, p) => PictureRules.Size(c, p, 256, 192, transparentCorners: true)));
        }
        foreach (var tab in UiIcons.Tabs)
            foreach (var on in new[] { false, true })
            {
                var (tb, o) = (tab, on);
                jobs.Add(new($"Ui/tab_{tab}{(on ? "_on" : "")}.png", () => UiIcons.Tab(tb, o), null, (c, p) => PictureRules.Size(c, p, 64, 64, transparentCorners: true)));
            }
        foreach (var g in new[] { "coin", "star_on", "star_off", "sound_on", "sound_off", "arrow_left", "arrow_right", "search", "trophy", "leaderboard", "video", "gift", "check", "close", "copy", "spinner", "pointer", "card_back", "logo" })
        {
            var gg = g;
            // This size feeds only the rule; Glyph gets just the name and settles its own canvas
            // size. A new glyph that is not 64 pixels square needs an entry here as well, or the
            // check reports it.
            int size = g switch { "pointer" => 48, "logo" => 256, "card_back" => 128, _ => 64 };
            jobs.Add(new($"Ui/{g}.png", () => UiIcons.Glyph(gg), null, (c, p) => PictureRules.Size(c, p, size, size, opaque: gg == "card_back", transparentCorners: gg != "card_back")));
        }
        foreach (var on in new[] { true, false })
        {
            bool o = on;
            jobs.Add(new($"Ui/tab_marker_{(on ? "on" : "off")}.png", () => UiIcons.Marker(o), null, (c, p) => PictureRules.Size(c, p, 160, 8)));
        }
        // The flag and the table must name the same wheel: false draws from Roulette, true from
        // Fortune. A mixed pair would test the picture against the wrong sectors.
        jobs.Add(new("Ui/roulette_wheel.png", () => Wheels.Wheel(false), null, (c, p) => PictureRules.Wheel(c, p, Wheels.Roulette)));
        jobs.Add(new("Ui/fortune_wheel.png", () => Wheels.Wheel(true), null, (c, p) => PictureRules.Wheel(c, p, Wheels.Fortune)));
        jobs.Add(new("Ui/roulette_inner.png", () => Wheels.Inner(false), null, (c, p) => PictureRules.Ring(c, p)));
        jobs.Add(new("Ui/fortune_inner.png", () => Wheels.Inner(true), null, (c, p) => PictureRules.Ring(c, p)));
        return jobs;
    }

    public static Canvas Draw(Item it)
    {
        // Seeding from the sprite name gives each item its own random sequence, whatever thread
        // draws it or in what order. Renaming a knife or gun sprite therefore changes the seed its
        // shape is built with.
        var rng = new Prng("shape:" + it.Sprite);
        // Knives and guns need a Model, as the shape is read from it. Medals and stickers do not
        // use the generator; their look follows from Number, and for stickers also from the tier.
        return it.Kind switch
        {
            ItemKind.Knife => ItemPainter.Render(Knives.Build(it.Model!.KnifeShape, rng), it.Look),
            ItemKind.Gun => ItemPainter.Render(Guns.Build(it.Model!.GunShape, rng), it.Look),
            ItemKind.Medal => Collectibles.Medal(Catalogue.MedalLook(it.Number), it.Number % 2),
            _ => Collectibles.Sticker(Catalogue.StickerEmblem(it.Number), it.Tier, it.Number),
        };
    }

    /// <summary>Makes every file's bytes, in parallel; the result does not depend on the order of the work.</summary>
    public static Dictionary<string, byte[]> Make(List<Job> jobs, List<string> problems)
    {
        // One slot per job lets the parallel tasks write without a lock, since no two share an
        // index. The shared problem list and the dictionary are touched only after the loop.
        var results = new byte[jobs.Count][];
        var probs = new List<string>[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var j = jobs[i];
            probs[i] = new List<string>();
            if (j.Bytes != null) results[i] = j.Bytes();
            else if (j.Draw != null)
            {
                var c = j.Draw();
                // The rule sees the canvas before encoding. A broken rule only adds messages; the
                // picture is still encoded and returned.
                j.Rule?.Invoke(c, probs[i]);
                results[i] = PngWriter.Encode(c.W, c.H, c.ToRgba8());
            }
        });
        var map = new Dictionary<string, byte[]>();
        // Merging in job order keeps the messages in the same order from run to run. If two jobs
        // have the same path, the later one's bytes replace the earlier one's.
        for (int i = 0; i < jobs.Count; i++)
        {
            foreach (var p in probs[i]) problems.Add($"{jobs[i].Path}: {p}");
            if (results[i] != null) map[jobs[i].Path] = results[i];
        }
        // Runs last because the source's bytes must already be in the map. An alias of another
        // alias works only if that one comes earlier in the list.
        foreach (var j in jobs.Where(j => j.SameAs != null)) map[j.Path] = map[j.SameAs!];
        return map;
    }
}
