/*
 * Builds the wheel dialog on a hidden layer of the canvas and hands its parts to one FortuneWheel
 * controller. Build creates the layer and controller, then Wheel lays out the turning disc and the
 * pointer, Side the prize box and buttons, and Candidates the pictures that can be won. Places on
 * the disc are given as degrees clockwise from 12 o'clock and a radius, which OnWheel turns into
 * positions. The sector middles appear both in the Sectors table and in the calls that place
 * prizes, so the two must change together.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Builds the fortune wheel panel and binds its controls.</summary>
internal static class FortuneBuilder
{
    private const float WheelSize = 500;
    /// <summary>
    /// Measured from the card's top left corner. The disc, its backing, the inner picture and the
    /// pointer are all placed from this point, so they move together when it changes.
    /// </summary>
    private static readonly Vec2 WheelCentre = new(300, 305);

    // The art's sectors, clockwise from 12 o'clock: the middle of each, by the name of its collider.
    private static readonly (string Name, float Middle)[] Sectors =
    {
        ("yellow1", 22.5f), ("superred", 68), ("purple1", 113), ("pink1", 158),
        ("yellow2", 203), ("red", 248), ("purple2", 293), ("pink2", 337.5f),
    };

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        // The wheel publishes itself when its panel first opens; until then a wheel of an earlier scene is no wheel.
        FortuneWheel.fortuneWheel = null;
        // Just above the modal blocker, below the notices and other dialogs.
        var layer = new Node("fortune") { Fill = Inset.None };
        // The blocker must already be on the canvas, since its index decides the place: with the
        // blocker at 7 the layer is inserted at 8.
        layer.SetParent(b.Canvas, index: menu.blockimage.SiblingIndex + 1);
        layer.Hide();
        menu.fortune = layer;
        var wheel = layer.Add(new FortuneWheel { blockimage = menu.blockimage, coinPicture = b.Ui("coin") });

        var card = layer.Add(new Node("fortune Card")).Centered(1040, 600);
        card.Add(new Image { Color = Theme.Panel, Corner = 18 });
        card.Add(new Outline { Color = Theme.Panel3, Width = 2 });

        Wheel(b, card, wheel);
        Side(b, card, wheel);
        Candidates(b, wheel);
    }

    private static void Wheel(SceneParts b, Node card, FortuneWheel wheel)
    {
        var back = Ui.Box(card, "WheelBack", WheelCentre.X - 276, WheelCentre.Y - 276, 552, 552);
        // A corner radius of half the 552 side makes the square a full circle, 26 wider than the
        // disc on every side.
        back.Add(new Image { Color = Theme.Ink, Corner = 276, BlocksPointer = false });

        // Pivoted at its own middle, so turning this one node spins the disc in place and carries
        // the colliders, prizes and coin labels with it.
        wheel.roulette = card.Add(new Node("roulette") { Anchor = Vec2.Zero, Pivot = Vec2.Half, Position = WheelCentre, Size = new(WheelSize, WheelSize) });
        wheel.roulette.Add(new Image { Picture = b.Ui("fortune_wheel"), KeepAspect = true, BlocksPointer = false });
        foreach (var (name, middle) in Sectors)
        {
            // What the pointer's trigger meets: a thin bar at the rim of each sector, gaps between them.
            var rim = OnWheel(wheel.roulette, name, middle, 218, 120, 16, -middle);
            rim.Add(new BoxCollider());
        }

        Image Item(string name, float middle)
        {
            // The width of 124 lies along the radius, from 98 to 222 off the centre. Upright keeps
            // the turn between -90 and 90: 68 gives 22, and 248 on the opposite side gives 22 as
            // well.
            var node = OnWheel(wheel.roulette, name, middle, 160, 124, 93, Upright(middle));
            return node.Add(new Image { KeepAspect = true, BlocksPointer = false });
        }
        // These six pictures and the two coin labels below fill the eight sectors; each angle
        // repeats the middle of the matching entry in Sectors.
        wheel.superredim = Item("superredim", 68);
        wheel.purple1im = Item("purple1im", 113);
        wheel.pink1im = Item("pink1im", 158);
        wheel.redim = Item("redim", 248);
        wheel.purple2im = Item("purple2im", 293);
        wheel.pink2im = Item("pink2im", 337.5f);

        Label Coins(string name, float middle)
        {
            var node = OnWheel(wheel.roulette, name, middle, 148, 100, 44, Upright(middle));
            // The text reaches from 98 to 198 along the radius and the coin from 197 to 227, so
            // the coin sits just outside the number.
            var coin = OnWheel(wheel.roulette, name + " Coin", middle, 212, 30, 30, Upright(middle));
            coin.Add(new Image { Picture = b.Ui("coin"), KeepAspect = true, BlocksPointer = false });
            return node.Add(new Label { Text = "1 000", Size = 30, Bold = true, Color = Theme.Ink, Wrap = false });
        }
        wheel.yellow1txt = Coins("yellow1txt", 22.5f);
        wheel.yellow2txt = Coins("yellow2txt", 203);

        // A child of the card and not of the roulette, so it stays still while the disc turns;
        // added later, it lies over the disc.
        wheel.vnutobod = card.Add(new Node("vnutobod") { Anchor = Vec2.Zero, Pivot = Vec2.Half, Position = WheelCentre, Size = new(WheelSize, WheelSize) });
        wheel.vnutobod.Add(new Image { Picture = b.Ui("fortune_inner"), KeepAspect = true, BlocksPointer = false });

        // The pointer stands on the rim at 12 o'clock, its tip over the sectors.
        var at = WheelCentre + new Vec2(0, -236);
        // Added before the pointer so that it lies beneath it, 3 lower and a little larger.
        var shadow = card.Add(new Node("PointerShadow") { Anchor = Vec2.Zero, Position = at + new Vec2(0, 3), Size = new(64, 64) });
        shadow.Add(new Image { Picture = b.Ui("pointer"), Color = new Rgba(0, 0, 0, 0.55f), KeepAspect = true, BlocksPointer = false });
        var pointer = card.Add(new Node("Pointer") { Anchor = Vec2.Zero, Position = at, Size = new(56, 56) });
        wheel.Pointerimg = pointer.Add(new Image { Picture = b.Ui("pointer"), KeepAspect = true, BlocksPointer = false });
        // The offset brings the trigger to 236 - 18 = 218 from the centre, the radius of the rim
        // bars. Changing either one alone can make the pointer miss them.
        pointer.Add(new BoxCollider { IsTrigger = true, Size = new Vec2(6, 12), Offset = new Vec2(0, 18) });
        pointer.Add(new FortuneWheelPointer { wheel = wheel });

        (wheel.yellow, wheel.superred, wheel.purple, wheel.pink, wheel.red) =
            (Rgba.Hex("#f5c542"), Rgba.Hex("#ff2d2d"), Rgba.Hex("#8847ff"), Rgba.Hex("#d32ce6"), Rgba.Hex("#eb4b4b"));
        // At rest 12 o'clock falls in the gap between the bars of pink2 and yellow1, so the
        // trigger meets neither and the starting colour is set here.
        wheel.Pointerimg.Color = wheel.yellow;
    }

    /// <summary>A child of the wheel centred at a point given clockwise from 12 o'clock, turned by <paramref name="rotation"/>.</summary>
    private static Node OnWheel(Node wheel, string name, float degrees, float radius, float w, float h, float rotation)
    {
        // Sine gives x and minus cosine gives y because y grows downwards: 0 degrees lands at (0,
        // -radius) and 90 at (radius, 0).
        var a = degrees * MathF.PI / 180;
        return wheel.Add(new Node(name)
        {
            Position = new Vec2(radius * MathF.Sin(a), -radius * MathF.Cos(a)),
            Size = new(w, h),
            Rotation = rotation,
        });
    }

    // Along the radius, read from the centre on the right half and towards it on the left, so nothing stands on its head at rest.
    private static float Upright(float degrees) => degrees < 180 ? 90 - degrees : 270 - degrees;

    private static void Side(SceneParts b, Node card, FortuneWheel wheel)
    {
        const float x = 600, w = 400;
        b.Extra(Ui.Text(card, "FortuneTitle", x, 40, w, 44, "", 28, Theme.Muted, TextAlign.Center, bold: true), "wheelTitle");
        wheel.winlose = Ui.Text(card, "winlose", x, 96, w, 72, "GOOD LUCK", 54, Theme.Gold, TextAlign.Center, bold: true);
        wheel.winlose.Wrap = false;

        var prize = Ui.Panel(card, "Prize", x + 20, 184, w - 40, 230, Theme.Panel2, 14);
        wheel.prizehint = Ui.Text(prize, "prizehint", 0, 0, w - 40, 230, "?", 120, Theme.Panel3, TextAlign.Center, bold: true);
        wheel.prizeim = Ui.Picture(prize, "prizeim", 60, 16, 240, 150, null);
        // Takes the same box as prizename below, so text in both at once would overlap.
        wheel.whatwin = Ui.Text(prize, "whatwin", 10, 166, w - 60, 52, "", 28, Theme.Text, TextAlign.Center, bold: true);
        wheel.prizename = Ui.Text(prize, "prizename", 10, 166, w - 60, 52, "", 22, Theme.Text, TextAlign.Center, bold: true);

        // The spin button, the waiting panel and the busy panel share one rectangle, so that each
        // can stand in for the others; move or resize all three together.
        var spin = Ui.Button(card, "spinbut", x + 20, 440, w - 40, 110, "", ButtonStyle.Accent, 24);
        wheel.spinbut = spin.Node;
        // Starts at 88 to clear the icon, which ends at 78, and leaves 16 free on the right of the
        // 360 wide button.
        spin.Caption.Node.At(88, 6, w - 40 - 104, 98);
        spin.Caption.Wrap = true;
        Ui.Picture(spin.Node, "spinbut Icon", 22, 27, 56, 56, b.Ui("video")).Color = Theme.Ink;
        b.Labels.watchandroll = spin.Caption;
        b.Clicky(spin.Button).Clicked.Add(wheel, f => f.Spin());
        wheel.spinwait = Ui.Panel(card, "spinwait", x + 20, 440, w - 40, 110, Theme.Panel2, 10);
        wheel.spinwaittxt = Ui.Text(wheel.spinwait, "spinwaittxt", 20, 6, w - 80, 98, "", 22, Theme.Muted, TextAlign.Center);
        wheel.spinwait.Hide();

        var (close, closeButton) = Ui.IconButton(card, "FortuneClose", 984, 12, 44, 44, b.Ui("close"));
        b.Clicky(closeButton.Closes()).Clicked.Add(b.Menu, m => m.FortuneOff());

        // While the wheel turns nothing on the panel can be pressed; a spinner stands where the spin button was.
        wheel.spinblock = card.Add(new Node("spinblock") { Fill = Inset.None });
        wheel.spinblock.Add(new Image { Color = Rgba.Clear });
        var busy = Ui.Panel(wheel.spinblock, "SpinBusy", x + 20, 440, w - 40, 110, Theme.Panel2, 10);
        var spinner = Ui.Box(busy, "SpinSpinner", 0, 0, 56, 56).Centered(56, 56);
        spinner.Add(new Image { Picture = b.Ui("spinner"), Color = Theme.Accent, KeepAspect = true, BlocksPointer = false });
        spinner.Add(new LoadingCircle());
        // Takes its place from the close button itself, so it follows when that button is moved;
        // only the size of 44 is repeated.
        Ui.Panel(wheel.spinblock, "CloseDim", close.Position.X, close.Position.Y, 44, 44, Theme.Panel.WithAlpha(0.7f), 10);
        wheel.spinblock.Hide();
    }

    private static void Candidates(SceneParts b, FortuneWheel wheel)
    {
        var fortune = b.Content.Fortune;
        // A name with no matching picture yields null and is dropped by OfType, so a list can come
        // out shorter than its names, or empty. Order and repeated names are kept.
        List<Picture> Resolve(List<string> names) => names.Select(b.Sprite).OfType<Picture>().ToList();
        wheel.purplesp = Resolve(fortune.purplesp);
        wheel.pinksp = Resolve(fortune.pinksp);
        wheel.redsp = Resolve(fortune.redsp);
        wheel.superredsp = Resolve(fortune.superredsp);
    }
}
