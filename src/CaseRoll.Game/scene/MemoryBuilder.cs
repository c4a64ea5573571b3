/*
 * Builds the memory-card game inside the menu's chatpan and hands its nodes to a CardController,
 * which the stake buttons call to start a game. MenuBuilder.Build has to run first, since it makes
 * both chatpan and the leftblock node looked up here. Build makes the board and the hidden
 * template card, then the stakes, the header and the face-down placeholder, and last the dimming
 * block and the result box, so that these two lie on top. Step and FirstCard give the template and
 * the placeholder the same grid.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Builds the memory-card panel and binds its controls.</summary>
internal static class MemoryBuilder
{
    // The board on the right of the panel; the cards sit below its header.
    private static readonly Box Board = new(340, 20, 800, 616);
    /// <summary>
    /// Strip at the top of the board kept free of cards: the header pills start 16 down and are 56
    /// tall, so they end at 72 and leave 12 before the strip does.
    /// </summary>
    private const float HeaderHeight = 84;
    private static readonly Vec2 CardSize = new(150, 210);

    /// <summary>Distance between neighbouring cards' centres, as the deal places them.</summary>
    private static Vec2 Step => new(CardController.offsetX * CardController.BoardUnit / 1.5f, CardController.offsetY * CardController.BoardUnit / 1.5f);

    /// <summary>The first card's centre, from the board's centre, so that the 2 by 4 grid sits in the middle below the header.</summary>
    private static Vec2 FirstCard => new(-Step.X * (CardController.gridCols - 1) / 2, HeaderHeight / 2 - Step.Y * (CardController.gridRows - 1) / 2);

    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var panel = menu.chatpan;
        // MenuBuilder puts a title at 30, 20 in this panel, where the stake card goes; it is found
        // by its node name.
        panel.Child("Title")?.Destroy();
        var game = panel.Add(new CardController());
        // Looked up by name and taken as present: without MenuBuilder's leftblock the field would
        // hold null.
        game.leftblock = b.MenuNode.Child("leftblock")!;
        game.images = b.Platform.Pictures.Folder("Cards/");

        // The container of the cards comes first in the panel, so everything else lies above the cards.
        game.Content = Ui.Panel(panel, "Content", Board.X, Board.Y, Board.W, Board.H, Theme.Panel);
        game.Content.SiblingIndex = 0;
        game.originalCard = Template(b, game);

        // The order of these calls fixes the sibling indices: after Content at 0 come StakeCard at
        // 1, the three pills at 2 to 4 and fakeim at 5, so the block below is created at 6.
        // Another child added before it shifts that slot.
        Stakes(b, panel, game);
        Header(panel, game);
        Placeholder(b, panel, game);

        // Above the slot the template is parked in (sibling 6) while a stake is checked.
        game.blockimage = Ui.Box(panel, "memoryblock", 0, 0, 1160, 656);
        game.blockimage.Add(new Image { Color = new Rgba(0.03f, 0.04f, 0.06f, 0.45f) });
        game.blockimage.Hide();
        // Centred on the board: x is 340 + 400 - 240 = 500 for a width of 480, y is 20 + 308 - 90
        // = 238 for a height of 180. Made after the block, so the dimming does not cover it.
        game.winloseimg = Ui.Panel(panel, "winloseimg", Board.X + Board.W / 2 - 240, Board.Y + Board.H / 2 - 90, 480, 180, Theme.Panel2, 18);
        game.resultFrame = game.winloseimg.Add(new Outline { Color = Theme.Accent, Width = 3 });
        game.winlosetxt = Ui.Text(game.winloseimg, "winlosetxt", 20, 20, 440, 140, "", 40, Theme.Text, TextAlign.Center, bold: true);
        game.winloseimg.Hide();
    }

    /// <summary>The template card: a face with the picture as its first child, the back and its two captions above it.</summary>
    private static Card Template(SceneParts b, CardController game)
    {
        // Step divides the controller's spacing by 1.5; multiplying by 1.5 returns to the
        // controller's own scale, where neighbours are offsetX * BoardUnit apart. The header's
        // shift inside FirstCard is scaled too, from 42 to 63.
        var node = game.Content.Add(new Node("MemoryCard") { Size = CardSize, Position = FirstCard * 1.5f });
        node.Add(new Image { Color = Theme.Panel3, Corner = 12 });
        node.Add(new BoxCollider());
        Ui.Picture(node, "Picture", (CardSize.X - 128) / 2, (CardSize.Y - 128) / 2, 128, 128, null);
        var card = node.Add(new Card { controller = game });
        card.Card_Back = Back(b, node, "Card_Back");
        // The captions are children of the card and not of the back, so hiding the back alone
        // would leave the words over the picture.
        card.TextUp = Caption(node, "TextUp", 10, "CASE");
        card.TextDown = Caption(node, "TextDown", CardSize.Y - 38, "ROLL");
        node.Hide();
        return card;
    }

    private static Node Back(SceneParts b, Node parent, string name)
    {
        var back = Ui.Panel(parent, name, 0, 0, CardSize.X, CardSize.Y, Theme.Panel2, 12);
        back.Add(new Outline { Color = Theme.AccentDark, Width = 2 });
        Ui.Picture(back, name + " Picture", (CardSize.X - 120) / 2, (CardSize.Y - 120) / 2, 120, 120, b.Ui("card_back"));
        return back;
    }

    private static Node Caption(Node parent, string name, float y, string text)
    {
        var label = Ui.Text(parent, name, 0, y, CardSize.X, 28, text, 18, Theme.Accent, TextAlign.Center, bold: true);
        label.Wrap = false;
        return label.Node;
    }

    /// <summary>
    /// Makes one button per entry of CardController.Stakes and adds them to startbttn in that
    /// order, so an index means the same stake in both.
    /// </summary>
    private static void Stakes(SceneParts b, Node panel, CardController game)
    {
        var card = Ui.Panel(panel, "StakeCard", 20, 20, 300, 616, Theme.Panel);
        b.Extra(Ui.Text(card, "StakeTitle", 24, 14, 252, 48, "", 28, Theme.Text, bold: true), "stakeTitle");
        for (var i = 0; i < CardController.Stakes.Length; i++)
        {
            // Declared inside the loop, so each click handler keeps its own stake.
            var (stake, seconds) = CardController.Stakes[i];
            // Buttons are 84 apart; the fifth ends at 74 + 4 * 84 + 70 = 480, and a sixth would
            // end at 564 and run into the balance row at 536.
            var (node, button, caption) = Ui.Button(card, "Stake" + stake, 24, 74 + i * 84, 252, 70, MainMenu.Num(stake), ButtonStyle.Plain, 26);
            caption.Node.At(60, 0, 110, 70);
            caption.Align = TextAlign.Left;
            caption.Color = Theme.Gold;
            caption.Bold = true;
            Ui.Picture(node, "Coin", 18, 19, 32, 32, b.Ui("coin"));
            b.Extra(Ui.Text(node, "Countdown", 160, 0, 76, 70, "", 20, Theme.Muted, TextAlign.Right), "seconds", seconds).Wrap = false;
            b.Clicky(button).Clicked.Add(game, g => g.ministart(stake));
            game.startbttn.Add(node);
        }
        // Lies exactly where the first stake button starts, so it has to stay hidden while the
        // buttons show. The controller gets the label but not this frame, which must be reached
        // through the tree.
        var playing = Ui.Panel(card, "StakeInPlay", 24, 74, 252, 112, Theme.Panel2, 12);
        playing.Add(new Outline { Color = Theme.Accent, Width = 2 });
        Ui.Picture(playing, "Coin", 30, 32, 48, 48, b.Ui("coin"));
        game.stakeinplay = Ui.Text(playing, "stakeinplay", 90, 0, 150, 112, "0", 40, Theme.Gold, bold: true);
        game.stakeinplay.Wrap = false;
        playing.Hide();
        var balance = Ui.Panel(card, "BalanceRow", 24, 536, 252, 56, Theme.Panel2, 10);
        game.balance = Ui.Text(balance, "memorybalance", 14, 0, 224, 56, "Balance: 0", 22, Theme.Gold, TextAlign.Center, bold: true);
        game.balance.Wrap = false;
    }

    /// <summary>The countdown, score and reward over the board.</summary>
    private static void Header(Node panel, CardController game)
    {
        var y = Board.Y + 16;
        // The pills span 24 to 224, 240 to 480 and 496 to 776 from the board's left edge: gaps of
        // 16, and 24 free at both ends of the 800.
        var time = Ui.Panel(panel, "TimePill", Board.X + 24, y, 200, 56, Theme.Panel2, 10);
        game.timetodie = Ui.Text(time, "timetodie", 0, 0, 200, 56, "00:00", 34, Theme.Muted, TextAlign.Center, bold: true);
        var score = Ui.Panel(panel, "ScorePill", Board.X + 240, y, 240, 56, Theme.Panel2, 10);
        game.scoreLabel = Ui.Text(score, "scoreLabel", 0, 0, 240, 56, "Score: 0", 26, Theme.Text, TextAlign.Center, bold: true);
        var reward = Ui.Panel(panel, "RewardPill", Board.X + 496, y, 280, 56, Theme.Panel2, 10);
        game.rewardtxt = Ui.Text(reward, "rewardtxt", 0, 0, 280, 56, "Reward: 0", 26, Theme.Gold, TextAlign.Center, bold: true);
        game.timetodie.Wrap = game.scoreLabel.Wrap = game.rewardtxt.Wrap = false;
    }

    /// <summary>Before the first game the board shows a face-down deal.</summary>
    private static void Placeholder(SceneParts b, Node panel, CardController game)
    {
        var fake = Ui.Box(panel, "fakeim", Board.X, Board.Y, Board.W, Board.H);
        for (var i = 0; i < CardController.gridCols; i++)
        {
            for (var j = 0; j < CardController.gridRows; j++)
            {
                var slot = fake.Add(new Node("FakeCard" + (i + 4 * j)) { Size = CardSize, Position = FirstCard + new Vec2(i * Step.X, j * Step.Y) });
                Back(b, slot, "FakeBack");
                Caption(slot, "FakeUp", 10, "CASE");
                Caption(slot, "FakeDown", CardSize.Y - 38, "ROLL");
            }
        }
        game.fakeim = fake;
    }
}
