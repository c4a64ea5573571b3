using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The case list: a case's preview of what it can give, its open button, the confirmation.</summary>
public sealed class casechoose : GameBehaviour
{
    public static casechoose Casechoose = null!;

    public Node caseslist = null!, upline = null!;
    public Node opencasepan = null!, casesopen = null!, cross = null!;
    /// <summary>The preview panels, by case number (null where no case has that number).</summary>
    public Node?[] b = new Node?[26];
    /// <summary>The template of one preview cell: a background with the item picture and the name text as its children.</summary>
    public Node PrefabIm = null!;
    public List<Node> opencasesbut = new();
    public Node podtvwin = null!, blockim2 = null!;
    public List<Picture> tempsp = new();
    /// <summary>The opening panel's odds line: what the previewed case gives, tier by tier.</summary>
    public Label caseodds = null!;
    /// <summary>The strip's picture tables, by case number (shared with the strip, so a cell's chance is the strip's).</summary>
    public WScript[] ws = new WScript[26];
    public int temp;

    /// <summary>How many cases one press of a paid preview's Open button opens.</summary>
    public static readonly IReadOnlyList<int> Counts = new[] { 1, 2, 3, 5, 10 };
    /// <summary>The count buttons (×1 … ×10), in the order of <see cref="Counts"/>.</summary>
    public Button[] countbttns = new Button[5];
    /// <summary>The confirmation's line that names the case, the count and the price of all.</summary>
    public Label podtvprice = null!;
    /// <summary>The coin after the price line.</summary>
    public Node podtvcoin = null!;
    /// <summary>The name of each case, by number.</summary>
    public string[] names = new string[26];
    /// <summary>How many cases wait for the confirmation.</summary>
    public int tempCount = 1;

    // The count chosen lasts until the game closes (a new scene after a lost connection keeps it).
    private const string CountKey = "case.openCount";

    /// <summary>How many cases the Open button opens now (×1 until the player chooses another).</summary>
    public int count => Platform.RunChoices.TryGetValue(CountKey, out var n) ? n : 1;

    protected override void OnStart()
    {
        Casechoose = Publish(this, () => Casechoose = null!);
        podtvwin.Hide();
        blockim2.Hide();
        foreach (var panel in b) panel?.Hide();
        ShowCount();
    }

    /// <summary>A count button: the Open button opens this many cases from now on.</summary>
    public void OpenCount(int n)
    {
        if (!Counts.Contains(n)) return;
        Platform.RunChoices[CountKey] = n;
        ShowCount();
    }

    private void ShowCount()
    {
        for (var i = 0; i < Counts.Count; i++)
            if (countbttns[i]?.Node.Get<Image>() is { } face) face.Color = Counts[i] == count ? Theme.Accent : Theme.Panel3;
        for (var i = 0; i < Counts.Count; i++)
            if (countbttns[i]?.Node.GetBelow<Label>() is { } caption) caption.Color = Counts[i] == count ? Theme.Ink : Theme.Text;
    }

    /// <summary>A case of the list: shows its preview.</summary>
    public void opencase(int k)
    {
        for (var j = 0; j < b.Length; j++)
        {
            var panel = b[j];
            if (panel is null) continue;
            if (j != k)
            {
                panel.Hide();
                continue;
            }
            panel.Show();
            if (k is >= 0 and <= 25) tempsp = MainMenu.mainMenu.weaps[k];
            FillPreview(panel);
        }
        openscroll();
    }

    /// <summary>
    /// Builds a preview's cells once: each picture on its rarity background, with its name and its chance to drop;
    /// and writes the case's odds line, whichever way the preview came up.
    /// </summary>
    public void FillPreview(Node panel)
    {
        var number = Array.IndexOf(b, panel);
        caseodds.Text = CaseOdds.Text(number, Say.Tier);
        var grid = panel.Children[1].Children[0];
        if (grid.Children.Count >= tempsp.Count) return;
        var table = ws[number] ?? new WScript();
        foreach (var picture in tempsp)
        {
            var cell = Copier.Copy(PrefabIm, grid);
            cell.Rotation = 0;
            cell.Scale = Vec2.One;
            cell.Children[2].Children[0].Require<Label>().Text = CaseOdds.Percent(CaseOdds.PictureChance(number, table, picture.Name));
            foreach (var card in Knifeshop.knifeshop.itemHolderList)
            {
                if (card.SpriteName != picture.Name) continue;
                cell.Children[0].Require<Image>().Picture = picture;
                cell.Require<Image>().Picture = card.itemImage;
                cell.Children[1].Require<Label>().Text = card.weapName;
            }
        }
    }

    public void openscroll()
    {
        opencasepan.Show();
        casesopen.Show();
        caseslist.Hide();
        upline.Hide();
        cross.Show();
        foreach (var button in opencasesbut) button.Show();
    }

    /// <summary>
    /// The open button of case <paramref name="i"/>: checks the balance against the price of the cases chosen (×1 to
    /// ×10) and asks for confirmation, naming the case and that price.
    /// </summary>
    public void podtv(int i)
    {
        foreach (var button in opencasesbut) button.Hide();
        if (CaseOdds.Price(i) is not { } one) return;
        var n = count;
        var price = one * n;
        if (Wallet.Coins < price)
        {
            NoMoney();
            // Nothing is waiting for an answer, so the player can try again (or another case) at once.
            foreach (var button in opencasesbut) button.Show();
            return;
        }
        podtvwin.Show();
        blockim2.Show();
        temp = i;
        tempCount = n;
        PriceLine(i, n, price);
    }

    /// <summary>"Hollowpine Case ×5 · 1500" with the coin after it, the two centred in the line's room.</summary>
    private void PriceLine(int i, int n, int price)
    {
        var name = i is >= 0 and < 26 ? names[i] ?? "" : "";
        podtvprice.Text = (n > 1 ? name + " ×" + MainMenu.Num(n) : name) + " · " + MainMenu.Num(price);
        priceRoom ??= (podtvprice.Node.Position.X, podtvprice.Node.Width);
        var (x, room) = priceRoom.Value;
        const float gap = 8;
        var width = MathF.Min(Platform.TextMeasure.Width(podtvprice.Text, podtvprice.Size) + 4, room - gap - podtvcoin.Width);
        // The text ends against the coin, so a measure a little off moves the pair, never the coin from the price.
        var end = x + (room - width - gap - podtvcoin.Width) / 2 + width;
        podtvprice.Node.Position = podtvprice.Node.Position with { X = x };
        podtvprice.Node.Width = end - x;
        podtvcoin.Position = podtvcoin.Position with { X = end + gap };
    }

    private (float X, float Width)? priceRoom;

    public void NoMoney()
    {
        LokalizationManager.lokalizationManager.cshoose();
        MainMenu.mainMenu.NoteApp();
        ButtonsAudio.buttonsAudio.SoundError();
    }

    /// <summary>The confirmation's "Yes".</summary>
    public void Ok()
    {
        cancel();
        if (tempCount > 1) CaseScript.cs.OpenSeveral(temp, tempCount);
        else CaseScript.cs.caseBttn(temp);
    }

    /// <summary>The confirmation's "No".</summary>
    public void cancel()
    {
        foreach (var button in opencasesbut) button.Show();
        podtvwin.Hide();
        blockim2.Hide();
    }

    /// <summary>Back from a preview to the case list.</summary>
    public void CloseDrop()
    {
        foreach (var panel in b) panel?.Hide();
        caseslist.Show();
    }
}
