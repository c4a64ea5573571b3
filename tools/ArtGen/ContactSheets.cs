/*
 * Renders review pictures of the art and saves them as PNG sheets in one folder. Write builds the
 * groups in turn: knives and guns by tier, one of each model per tier, medals and stickers, then
 * cards, ranks, cases, icons, wheels, backgrounds and smokes. Items are laid over the card
 * background of their tier, while most loose pictures go through Dark to get a plain backdrop.
 * Each group is handed to Sheets.Write in the order it was built here.
 */
using ArtGen.Art;
using ArtGen.Data;
using ArtGen.Raster;

namespace ArtGen;

/// <summary>Grids of the pictures on their tier cards, for reviewing the art (kept outside assets/).</summary>
public static class ContactSheets
{
    public static void Write(Catalogue cat, string dir)
    {
        Directory.CreateDirectory(dir);
        // Drawn once per tier before the parallel loops start. The loops only read these canvases,
        // so they can share them; drawing onto one would spoil every later tile of that tier.
        var bgs = Palette.All.ToDictionary(t => t, Backgrounds.Card);
        Canvas OnCard(Item it)
        {
            var c = new Canvas(256, 192);
            c.Draw(bgs[it.Tier]);
            c.Draw(Assets.Draw(it));
            return c;
        }
        // StatTrack entries carry a Base and share its look, so leaving them out avoids showing
        // the same art twice.
        var plain = cat.Items.Where(i => i.Base == null).ToList();
        foreach (var t in Palette.All)
        {
            var l = plain.Where(i => i.Tier == t && i.Kind is ItemKind.Knife or ItemKind.Gun).ToList();
            var tiles = new Canvas[l.Count];
            // Each turn writes only its own slot, so the tiles keep catalogue order whichever
            // thread finishes first.
            Parallel.For(0, l.Count, i => tiles[i] = OnCard(l[i]));
            Sheets.Write(System.IO.Path.Combine(dir, $"items_{Palette.Word(t)}.png"), tiles, 8);
        }
        // a mixed sheet: one of every shape in every tier
        var mix = new List<Item>();
        foreach (var t in Palette.All)
            foreach (var m in Names.KnifeModels.Concat(Names.GunModels))
            {
                // The match with the lowest id wins, because Items is in ascending id order. A
                // model that has no item in a tier is skipped, so the sheet can hold fewer tiles
                // than tiers times models.
                var it = plain.FirstOrDefault(i => i.Tier == t && i.Model == m);
                if (it != null) mix.Add(it);
            }
        var mt = new Canvas[mix.Count];
        Parallel.For(0, mix.Count, i => mt[i] = OnCard(mix[i]));
        Sheets.Write(System.IO.Path.Combine(dir, "items_by_shape.png"), mt, 9);
        var col = plain.Where(i => i.Kind is ItemKind.Medal or ItemKind.Sticker).Select(OnCard).ToList();
        Sheets.Write(System.IO.Path.Combine(dir, "medals_stickers.png"), col, 6);
        var cards = new Canvas[Cards.Count];
        Parallel.For(0, Cards.Count, i => cards[i] = Cards.Card(i));
        Sheets.Write(System.IO.Path.Combine(dir, "cards.png"), cards, 16);
        Sheets.Write(System.IO.Path.Combine(dir, "ranks.png"), Enumerable.Range(1, 18).Select(Ranks.Icon).Select(Dark).ToList(), 9);
        Sheets.Write(System.IO.Path.Combine(dir, "cases.png"), cat.Cases.OrderBy(c => c.Number).Select(c => Dark(CaseArt.Crate(c.Body, c.Trim, Emblems.CaseEmblems[c.Emblem], c.Number, c.Price))).ToList(), 6);
        var ui = new List<Canvas>();
        foreach (var tab in UiIcons.Tabs) { ui.Add(Dark(UiIcons.Tab(tab, false))); ui.Add(Dark(UiIcons.Tab(tab, true))); }
        foreach (var g in new[] { "coin", "star_on", "star_off", "sound_on", "sound_off", "arrow_left", "arrow_right", "search", "trophy", "leaderboard", "video", "gift", "check", "close", "copy", "spinner", "pointer" })
            ui.Add(Dark(UiIcons.Glyph(g)));
        Sheets.Write(System.IO.Path.Combine(dir, "ui_icons.png"), ui, 10);
        Sheets.Write(System.IO.Path.Combine(dir, "ui_large.png"), [Dark(UiIcons.Glyph("logo")), Dark(UiIcons.Glyph("card_back"))], 2);
        Sheets.Write(System.IO.Path.Combine(dir, "wheels.png"), [Dark(Wheels.Wheel(false)), Dark(Wheels.Wheel(true)), Dark(Wheels.Inner(false)), Dark(Wheels.Inner(true))], 2);
        var bgl = new List<Canvas>();
        foreach (var t in Palette.All) { bgl.Add(bgs[t]); }
        Sheets.Write(System.IO.Path.Combine(dir, "backgrounds.png"), bgl, 6);
        var sm = new List<Canvas>();
        foreach (var t in Palette.All) { sm.Add(Dark(Backgrounds.Smoke(t, true))); sm.Add(Dark(Backgrounds.Smoke(t, false))); }
        Sheets.Write(System.IO.Path.Combine(dir, "smokes.png"), sm, 2);
    }

    /// <summary>
    /// Returns a new canvas of the same size and leaves the source untouched. The backdrop has to
    /// be laid down first, since Clear overwrites every pixel.
    /// </summary>
    static Canvas Dark(Canvas src)
    {
        var c = new Canvas(src.W, src.H);
        c.Clear(Palette.Background);
        c.Draw(src);
        return c;
    }
}
