using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The case strip across the middle of the screen, its six cell templates, the pointer and the drop panel.</summary>
internal static class StripBuilder
{
    /// <summary>Builds the strip into the opening view; the pointer sits at the canvas centre, where the ray looks.</summary>
    public static void Build(SceneParts b, Node view, IReadOnlyList<Picture> sprites)
    {
        var menu = b.Menu;
        var canvasCentre = b.Scene.CanvasSize / 2;
        var origin = new Vec2(Theme.ContentArea.X, Theme.ContentArea.Y);
        var bandWidth = 1000f;
        var bandHeight = CasesBuilder.CellH + 14;
        var band = Ui.Box(view, "Strip", canvasCentre.X - origin.X - bandWidth / 2, canvasCentre.Y - origin.Y - bandHeight / 2, bandWidth, bandHeight);
        band.ClipChildren = true;
        band.Add(new Image { Color = Theme.Ink, Corner = 10 });
        band.Add(new SoundSource { Volume = 0.6f });
        var cs = band.Add(new CaseScript());
        b.Case = cs;
        // While the strip runs, a click on it (or Space) brings it to rest; the band shows no press of its own.
        cs.stripbttn = band.Add(new Button { HoverShade = 1, PressedShade = 1, PressInset = 0, Shortcuts = new[] { Key.Space } });
        cs.stripbttn.Clicked.Add(cs, c => c.Skip());

        cs.fakescroll = Ui.Box(band, "fakescroll", 0, 7, 1, 1);
        var strip = Ui.Box(band, "sp", 0, 7, 10, CasesBuilder.CellH);
        strip.Add(new RowLayout { Spacing = CasesBuilder.CellGap, FitContent = true, CenterAcross = false });
        cs.sp = strip;
        cs.sc = strip.Add(new Scroll { cs = cs });

        for (var s = 0; s < Rarity.All.Count; s++)
        {
            var tier = Rarity.All[s];
            cs.sec[s] = b.Platform.Pictures.Single(tier.Background);
            cs.prefabs[s] = Template(tier);
        }
        foreach (var info in b.Content.Cases) cs.ws[info.number] = b.Content.PictureTable(info.number, sprites);
        b.Choose.ws = cs.ws;
        cs.ac[0] = b.Platform.Clips.Load("Sounds/tick");
        cs.ac[1] = b.Platform.Clips.Load("Sounds/drop");
        cs.ac[2] = b.Platform.Clips.Load("Sounds/droprare");
        FadeEnds(band, bandWidth, bandHeight);
        Reveal(view, band, cs, bandWidth);

        // The pointer over the strip, and its glow while the strip runs.
        var local = canvasCentre - origin;
        cs.afterstat = Ui.Box(view, "afterstat", local.X - 60, local.Y - bandHeight / 2, 120, bandHeight);
        cs.afterstat.Add(new Image { Color = Theme.Accent.WithAlpha(0.18f), Corner = 10, BlocksPointer = false });
        cs.afterstat.Hide();
        var pointer = Ui.Box(view, "pointer", local.X - 2, local.Y - bandHeight / 2 - 6, 4, bandHeight + 12);
        pointer.Add(new Image { Color = Theme.Accent, Corner = 2, BlocksPointer = false });
        pointer.Add(new CircleCollider { IsTrigger = true, Radius = 2 });
        pointer.Add(new rouletscriptpointer());
        foreach (var (name, y, turn) in new[] { ("PointerTop", local.Y - bandHeight / 2 - 34, 0f), ("PointerBottom", local.Y + bandHeight / 2 + 6, 180f) })
        {
            var mark = Ui.Box(view, name, local.X - 14, y, 28, 28);
            mark.Add(new Image { Picture = b.Ui("pointer"), Color = Theme.Accent, KeepAspect = true, BlocksPointer = false });
            mark.Pivot = Vec2.Half;
            mark.Position += new Vec2(14, 14);
            mark.Rotation = turn;
        }

        cs.casesopen = b.Choose.casesopen;
        cs.caseslist = b.Choose.caseslist;
        cs.cross = b.Choose.cross;
        cs.shop = menu.shop;
        cs.upmenu = b.Choose.upline = menu.upcase.Child("CaseTabs")!;
        b.Cross.Clicked.Add(cs, c => c.CLoseAll());
        b.Cross.Clicked.Add(b.Choose, c => c.CloseDrop());

        // While the strip runs, the tab bar and the top bar take no presses.
        var block = cs.leftpanblock = b.MenuNode.Add(new Node("leftpanblock") { Fill = Inset.None });
        Ui.Box(block, "BlockTabs", 0, 0, 120, 720).Add(new Image { Color = new Rgba(0, 0, 0, 0.45f) });
        Ui.Box(block, "BlockTop", 120, 0, 1160, 64).Add(new Image { Color = new Rgba(0, 0, 0, 0.45f) });
        block.Hide();
    }

    /// <summary>The strip's ends fade into the band, so cells slide in and out of the dark instead of at a hard edge.</summary>
    private static void FadeEnds(Node band, float width, float height)
    {
        const int steps = 18;
        const float step = 9;
        for (var i = 0; i < steps; i++)
        {
            var a = 0.97f * MathF.Pow(1 - i / (float)steps, 1.5f);
            foreach (var (side, x) in new[] { ("Left", i * step), ("Right", width - (i + 1) * step) })
                Ui.Box(band, "Fade" + side + i, x, 0, step, height).Add(new Image { Color = Theme.Ink.WithAlpha(a), BlocksPointer = false });
        }
    }

    /// <summary>The reveal's glow and the lifted copy of the won cell, over the band and under the pointer.</summary>
    private static void Reveal(Node view, Node band, CaseScript cs, float bandWidth)
    {
        var layers = new (float Grow, float Alpha)[] { (22, 0.16f), (14, 0.26f), (7, 0.45f), (2, 0.9f) };
        var glow = new (Node, Image, float, float)[layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = Ui.Box(view, "RevealGlow" + i, 0, 0, CasesBuilder.CellW, CasesBuilder.CellH);
            layer.Pivot = Vec2.Half;
            var fill = layer.Add(new Image { Color = Rgba.Clear, Corner = 12 + layers[i].Grow, BlocksPointer = false });
            layer.Hide();
            glow[i] = (layer, fill, layers[i].Grow, layers[i].Alpha);
        }
        var lift = Ui.Box(view, "RevealLift", 0, 0, CasesBuilder.CellW, CasesBuilder.CellH);
        lift.Pivot = Vec2.Half;
        var back = lift.Add(new Image { BlocksPointer = false });
        var item = Ui.Picture(lift, "Item", 10, 8, CasesBuilder.CellW - 20, CasesBuilder.CellH - 50, null);
        var name = Ui.Text(lift, "Name", 8, CasesBuilder.CellH - 42, CasesBuilder.CellW - 16, 32, "", 15, Theme.Text, TextAlign.Center);
        name.Wrap = false;
        lift.Hide();
        band.Add(new StripReveal { cs = cs, band = band, lift = lift, liftBack = back, liftItem = item, liftName = name, glow = glow, pointerX = bandWidth / 2 });
    }

    /// <summary>A cell template: the tier's background with the item picture and the name as its only two children.</summary>
    private static Node Template(Tier tier)
    {
        var cell = new Node("Cell " + tier.Type) { Tag = tier.Type, Size = new(CasesBuilder.CellW, CasesBuilder.CellH) };
        cell.Add(new Image { BlocksPointer = false });
        cell.Add(new BoxCollider());
        cell.Add(new StripCell { Tier = tier });
        Ui.Picture(cell, "Item", 10, 8, CasesBuilder.CellW - 20, CasesBuilder.CellH - 50, null);
        var name = Ui.Text(cell, "Name", 8, CasesBuilder.CellH - 42, CasesBuilder.CellW - 16, 32, "", 15, Theme.Text, TextAlign.Center);
        name.Wrap = false;
        return cell;
    }

    /// <summary>The light behind the drop: a flash and turning rays, inside the card.</summary>
    private static void Burst(Node card, DropReveal reveal)
    {
        var clip = Ui.Box(card, "burstclip", 0, 0, 660, 440);
        clip.ClipChildren = true;
        var centre = new Vec2(330, 220);
        var flash = Ui.Box(clip, "flash", centre.X - 190, centre.Y - 190, 380, 380);
        reveal.flash = flash.Add(new Image { Color = Rgba.Clear, Corner = 190, BlocksPointer = false });
        var burst = Ui.Box(clip, "burst", centre.X - 0.5f, centre.Y - 0.5f, 1, 1);
        burst.Pivot = Vec2.Half;
        burst.Position = centre;
        const int lines = 8;
        reveal.rays = new Node[lines];
        for (var i = 0; i < lines; i++)
        {
            var ray = burst.Add(new Node("ray" + i) { Size = new(26, 760), Rotation = i * 180f / lines });
            ray.Add(new Image { Color = Rgba.Clear, Corner = 13, BlocksPointer = false });
            reveal.rays[i] = ray;
        }
        reveal.burst = burst;
        burst.Hide();
    }

    /// <summary>A drop's shade and its card, just under the notices, both hidden.</summary>
    public static (Node Shade, Node Card) DropLayer(Node canvas, string shadeName, string cardName, float w, float h, bool shadeBlocks)
    {
        var index = canvas.Child("Note")!.SiblingIndex;
        var shade = new Node(shadeName) { Fill = Inset.None };
        shade.SetParent(canvas, index: index);
        shade.Add(new Image { Color = Theme.Shade, BlocksPointer = shadeBlocks });
        shade.Hide();
        var card = new Node(cardName);
        card.SetParent(canvas, index: index + 1);
        card.Centered(w, h);
        card.Add(new Image { Color = Theme.Panel, Corner = 20 });
        card.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        return (shade, card);
    }

    /// <summary>The drop panel, over everything but the notices (the strip's blocker goes in below it).</summary>
    public static void BuildDrop(SceneParts b)
    {
        var cs = b.Case;
        var canvas = b.Canvas;
        cs.blockimage = canvas.Add(new Node("caseblock") { Fill = Inset.None });
        cs.blockimage.Add(new Image { Color = Rgba.Clear });
        cs.blockimage.Hide();

        // The shade takes no presses: the strip's blocker under it does.
        var (layer, card) = DropLayer(canvas, "dropcase", "dropPan", 660, 560, shadeBlocks: false);
        cs.dropcase = layer;
        cs.dropPan = card;
        var reveal = card.Add(new DropReveal { card = card, shade = layer.Get<Image>()!, shadeColor = Theme.Shade });
        cs.reveal = reveal;
        Burst(card, reveal);
        reveal.tierName = Ui.Text(card, "droptier", 30, 14, 600, 46, "", 30, Theme.Text, TextAlign.Center, bold: true);
        reveal.tierName.Wrap = false;
        reveal.tierName.Node.Add(new Outline { Color = new Rgba(0, 0, 0, 0.55f), Width = 2 });
        // The two glows meet behind the middle of the item.
        cs.upSmoke = Ui.Picture(card, "upSmoke", 60, 60, 540, 160, null, keepAspect: false);
        cs.downSmoke = Ui.Picture(card, "downSmoke", 60, 220, 540, 160, null, keepAspect: false);
        cs.finalDrop = Ui.Picture(card, "finalDrop", 130, 70, 400, 300, null);
        cs.weapNametxt = Ui.Text(card, "weapNametxt", 30, 376, 600, 50, "", 28, Theme.Text, TextAlign.Center, bold: true);
        cs.weapNametxt.Wrap = false;

        var sell = Ui.Button(card, "sellbttn", 60, 450, 260, 80, "", ButtonStyle.Plain, 18);
        cs.sellbttn = sell.Node;
        sell.Caption.Node.At(10, 6, 240, 30);
        b.Labels.sellbut = sell.Caption;
        b.Labels.sellfake = Ui.Shadow(sell.Caption);
        Ui.Picture(sell.Node, "Coin", 78, 42, 26, 26, b.Ui("coin"));
        cs.costtxt = Ui.Text(sell.Node, "costtxt", 110, 36, 140, 38, "0", 26, Theme.Gold, bold: true);
        sell.Button.Shortcuts = new[] { Key.S };
        b.Clicky(sell.Button).Clicked.Add(cs, c => c.Sellknife());
        var keep = Ui.Button(card, "savebttn", 340, 450, 260, 80, "", ButtonStyle.Accent, 26);
        cs.savebttn = keep.Node;
        b.Labels.savebut = keep.Caption;
        keep.Button.Shortcuts = new[] { Key.K };
        b.Clicky(keep.Button).Clicked.Add(cs, c => c.SaveKnife());
        card.Hide();
    }
}
