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

    protected override void OnStart()
    {
        Casechoose = Publish(this, () => Casechoose = null!);
        podtvwin.Hide();
        blockim2.Hide();
        foreach (var panel in b) panel?.Hide();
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

    /// <summary>The open button of case <paramref name="i"/>: checks the balance and asks for confirmation.</summary>
    public void podtv(int i)
    {
        foreach (var button in opencasesbut) button.Hide();
        if (CaseOdds.Price(i) is not { } price) return;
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
    }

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
        CaseScript.cs.caseBttn(temp);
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
