using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The inventory's search and rarity views.</summary>
public sealed partial class SaveWeapon
{
    /// <summary>The search field's handler: shows matching cards of every rarity at once.</summary>
    public void SearchWeap()
    {
        var pages = InventoryManager.inventoryManager;
        pages.leftb.Hide();
        pages.rightb.Hide();
        var text = IF.Text.ToLowerInvariant();
        foreach (var card in itemHolderList) card.Active = card.LowerName.Contains(text, StringComparison.Ordinal);
        cards.Refresh();
        if (IF.Text.Length > 0) return;
        switch (v)
        {
            case 0: pages.FirstPage(); break;
            case >= 1 and <= 6: View(v); break;
            case 7: ViewAll(); break;
        }
    }

    public void ViewSimple() => View(1);
    public void ViewAqua() => View(2);
    public void ViewBlue() => View(3);
    public void ViewPurple() => View(4);
    public void ViewPink() => View(5);
    public void ViewRed() => View(6);

    /// <summary>Shows every card, on pages, with the show-all caption.</summary>
    public void ViewAll()
    {
        v = 7;
        dropLabel.Text = LokalizationManager.lokalizationManager.showall1.Text;
        dropLabel.Color = Rgba.Black;
        foreach (var card in itemHolderList) card.Show();
        InventoryManager.inventoryManager.FirstPage();
        MainMenu.CloseDropDowns(Scene!);
    }

    /// <summary>Shows exactly the cards of one rarity (1 simple to 6 red), all at once.</summary>
    private void View(int view)
    {
        v = view;
        var pages = InventoryManager.inventoryManager;
        RarityView.Show(Rarity.All[view - 1], dropLabel, pages.leftb, pages.rightb, itemHolderList, _ => true, Scene!);
        cards.Refresh();
    }
}
