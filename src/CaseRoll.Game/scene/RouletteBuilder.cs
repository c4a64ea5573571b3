using System.Text;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Builds the colour roulette panel and binds its controls.</summary>
internal static class RouletteBuilder
{
    private const float WheelSize = 470;
    private static readonly Vec2 WheelCentre = new(280, 300);

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var panel = menu.tradepan;
        panel.Child("Title")?.Destroy();
        var wheel = panel.Add(new WheelScript());
        // The tab bar's blocker, shared with the item cards: nothing else of the menu is pressable on this tab.
        wheel.leftblock = b.MenuNode.Child("leftblock")!;

        WheelSide(b, panel, wheel);
        BetSide(b, panel, wheel);

        // Laid over the bet side during a spin.
        wheel.contentblock = Ui.Panel(panel, "contentblock", 600, 20, 540, 616, new Rgba(0.03f, 0.04f, 0.06f, 0.45f));
        wheel.contentblock.Hide();
    }

    private static void WheelSide(SceneParts b, Node panel, WheelScript wheel)
    {
        var card = Ui.Panel(panel, "WheelCard", 20, 20, 560, 616, Theme.Panel);
        var back = Ui.Box(card, "WheelBack", WheelCentre.X - 250, WheelCentre.Y - 250, 500, 500);
        back.Add(new Image { Color = Theme.Ink, Corner = 250, BlocksPointer = false });

        wheel.roulette = Turning(card, "RouletteWheel", b.Ui("roulette_wheel"));
        wheel.vnutobod = Turning(card, "vnutobod", b.Ui("roulette_inner"));

        var pointer = Ui.Picture(card, "Pointerimg", WheelCentre.X - 24, WheelCentre.Y - WheelSize / 2 - 22, 48, 48, b.Ui("pointer"));
        wheel.Pointerimg = pointer;
        pointer.Color = wheel.orange;
        wheel.pointerout = pointer.Node.Add(new Outline { Color = wheel.black, Width = 2 });

        // The last five results, oldest first, under the wheel.
        var strip = Ui.Panel(card, "HistoryStrip", 150, 552, 260, 48, Theme.Panel2, 24);
        wheel.rollhistory = Ui.Box(strip, "rollhistory", 20, 6, 220, 36);
        wheel.rollhistory.Add(new RowLayout { Spacing = 10, CenterAcross = true });
        var templates = Ui.Box(card, "HistoryTemplates", 0, 0, 1, 1);
        templates.Hide();
        wheel.orangehistory = Mark(templates, "orangehistory", wheel.orange, "2");
        wheel.blackhistory = Mark(templates, "blackhistory", wheel.black, "2");
        wheel.greenhistory = Mark(templates, "greenhistory", wheel.green, "14");
    }

    /// <summary>A picture the size of the wheel that turns about the wheel's centre.</summary>
    private static Node Turning(Node card, string name, Picture? picture)
    {
        var node = card.Add(new Node(name) { Anchor = Vec2.Zero, Pivot = Vec2.Half, Position = WheelCentre, Size = new(WheelSize, WheelSize) });
        node.Add(new Image { Picture = picture, KeepAspect = true, BlocksPointer = false });
        return node;
    }

    /// <summary>One history mark: a chip of the colour with its multiplier.</summary>
    private static Node Mark(Node parent, string name, Rgba colour, string multiplier)
    {
        var mark = parent.Add(new Node(name)).At(0, 0, 36, 36);
        mark.Add(new Image { Color = colour, Corner = 18, BlocksPointer = false });
        mark.Add(new Outline { Color = Theme.Gold, Width = 1.5f });
        Ui.Text(mark, "Multiplier", 0, 0, 36, 36, "x" + multiplier, 13, Theme.Text, TextAlign.Center, bold: true).Wrap = false;
        return mark;
    }

    private static void BetSide(SceneParts b, Node panel, WheelScript wheel)
    {
        var card = Ui.Panel(panel, "BetCard", 600, 20, 540, 616, Theme.Panel);

        wheel.balancetxt = Ui.Text(card, "balancetxt", 24, 16, 492, 44, "Balance: 0", 28, Theme.Gold, bold: true);
        wheel.balancetxt.Wrap = false;
        b.Labels.rollopis = Ui.Text(card, "rollopis", 24, 60, 492, 52, "", 18, Theme.Muted);

        // The bet field between its minus and plus.
        var minus = Ui.Button(card, "betminus", 24, 122, 64, 56, "-", ButtonStyle.Plain, 30);
        minus.Button.Clicked.Add(wheel, w => w.Minus());
        wheel.betinput = Ui.Field(card, "betinput", 98, 122, 344, 56, "50 - 500000", 28);
        wheel.betinput.Align = TextAlign.Center;
        wheel.betinput.MaxLength = 7;
        wheel.betinput.Accepts = r => Rune.IsDigit(r) && r.Value < 128;
        // Checked when the player is done typing (Enter or leaving the field), so typing "100" is not cut short at "1".
        wheel.betinput.Submitted.Add(wheel, (w, _) => w.InputCorrect());
        var plus = Ui.Button(card, "betplus", 452, 122, 64, 56, "+", ButtonStyle.Plain, 30);
        plus.Button.Clicked.Add(wheel, w => w.Plus());

        // Captions with a text key are words in the player's language; the others read the same in every one.
        var shortcuts = new (string Name, string Caption, string? Key, Action<WheelScript> Call)[]
        {
            ("minbet", "", "betMin", w => w.Minbet()), ("polbet", "1/2", null, w => w.polbet()),
            ("x2bet", "x2", null, w => w.x2bet()), ("allin", "", "betAllIn", w => w.allin()),
        };
        for (var i = 0; i < shortcuts.Length; i++)
        {
            var (node, button, caption) = Ui.Button(card, shortcuts[i].Name, 24 + i * 126, 192, 114, 48, shortcuts[i].Caption, ButtonStyle.Quiet, 20);
            if (shortcuts[i].Key is { } key) b.Extra(caption, key);
            b.Clicky(button).Clicked.Add(wheel, shortcuts[i].Call);
            node.Add(new Outline { Color = Theme.Panel3, Width = 1.5f });
        }

        var colours = new (string Name, Rgba Fill, Rgba Ink, string Multiplier, Action<WheelScript> Call, Action<Label> Set)[]
        {
            ("orangebtn", wheel.orange, Theme.Ink, "x2", w => w.Orangebtn(), l => wheel.orangebtntxt = l),
            ("blackbtn", wheel.black, Theme.Text, "x2", w => w.Blackbtn(), l => wheel.blackbtntxt = l),
            ("greenbtn", wheel.green, Theme.Ink, "x14", w => w.Greenbtn(), l => wheel.greenbtntxt = l),
        };
        for (var i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            var node = Ui.Box(card, c.Name, 24 + i * 168, 256, 156, 116);
            node.Add(new Image { Color = c.Fill, Corner = 12 });
            node.Add(new Outline { Color = Theme.Gold, Width = 2 });
            node.Add(new Button()).Clicked.Add(wheel, c.Call);
            node.Get<Button>()!.Clicked.Add(b.Audio, a => a.betrouletka());
            Ui.Text(node, c.Name + "Multiplier", 0, 10, 156, 34, c.Multiplier, 26, c.Ink, TextAlign.Center, bold: true);
            var stake = Ui.Panel(node, c.Name + "Stake", 14, 56, 128, 44, new Rgba(0, 0, 0, 0.35f), 10);
            var label = Ui.Text(stake, c.Name + "txt", 6, 0, 116, 44, "0", 24, Theme.Text, TextAlign.Center, bold: true);
            label.Wrap = false;
            c.Set(label);
        }

        var spin = Ui.Button(card, "RouletteSpin", 24, 388, 492, 76, "", ButtonStyle.Accent, 32);
        b.Extra(spin.Caption, "spin");
        wheel.spinbut = spin.Node;
        wheel.spinout = spin.Node.Add(new Outline { Color = Theme.Gold, Width = 4, Enabled = false });
        b.Clicky(spin.Button).Clicked.Add(wheel, w => w.Spin());
        wheel.spinblock = Ui.Panel(card, "RouletteSpinBlock", 24, 388, 492, 76, new Rgba(0.12f, 0.14f, 0.19f, 0.72f), 10);

        // The last result: the word and what it brought.
        var result = Ui.Panel(card, "RouletteResult", 24, 480, 492, 56, Theme.Panel2, 10);
        wheel.winlose = Ui.Text(result, "winlose", 18, 0, 220, 56, "", 28, WheelScript.Neutral, bold: true);
        wheel.resulttext = Ui.Text(result, "resulttext", 240, 0, 234, 56, "0", 28, WheelScript.Neutral, TextAlign.Right, bold: true);
        wheel.winlose.Wrap = wheel.resulttext.Wrap = false;

        var cashback = Ui.Button(card, "rewardbut", 24, 548, 492, 52, "", ButtonStyle.Plain, 22);
        wheel.rewardbut = cashback.Node;
        wheel.rewardtext = cashback.Caption;
        cashback.Caption.Node.At(56, 2, 428, 48);
        Ui.Picture(cashback.Node, "rewardbut Icon", 16, 10, 32, 32, b.Ui("video"));
        cashback.Node.Add(new Outline { Color = Theme.Gold, Width = 2 });
        b.Clicky(cashback.Button).Clicked.Add(wheel, w => w.rewardvidbut());
        cashback.Node.Hide();
    }
}
