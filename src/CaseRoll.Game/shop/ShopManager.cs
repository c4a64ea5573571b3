using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The shop's fixed pages over the catalogue identifiers.</summary>
public sealed class ShopManager : GameBehaviour
{
    public static ShopManager shopManager = null!;

    /// <summary>The identifiers each page shows, as inclusive ranges; identifiers on no page are reached by views and search.</summary>
    public static readonly (int From, int To)[][] Pages =
    {
        new[] { (int.MinValue, 14) },
        new[] { (15, 29) }, new[] { (30, 44) }, new[] { (45, 59) }, new[] { (60, 74) }, new[] { (75, 89) }, new[] { (90, 104) },
        new[] { (105, 105), (117, 130) },
        new[] { (131, 145) }, new[] { (146, 160) }, new[] { (161, 175) },
        new[] { (176, 177), (180, 192) },
        new[] { (193, 207) }, new[] { (208, 222) },
        new[] { (223, 230), (235, 241) },
        new[] { (242, 256) }, new[] { (257, 271) },
        new[] { (272, 283), (296, 298) },
        new[] { (299, 303), (311, 320) },
        new[] { (321, 335) }, new[] { (336, 346) },
    };

    public Node leftb = null!, rightb = null!;
    public int s;

    public static bool OnPage(int page, int id) =>
        page >= 1 && page <= Pages.Length && Pages[page - 1].Any(r => id >= r.From && id <= r.To);

    protected override void OnStart()
    {
        shopManager = Publish(this, () => shopManager = null!);
        s = 1;
        ChangePage();
    }

    public void GoRight()
    {
        s++;
        ChangePage();
    }

    public void GoLeft()
    {
        s--;
        ChangePage();
    }

    /// <summary>Cards on a page when the shop is sorted: the fixed table is the catalogue's own order.</summary>
    public const int SortedPageSize = 15;

    /// <summary>
    /// Shows exactly the cards of page <see cref="s"/>, whatever their rarity; any other page number changes nothing.
    /// In the catalogue's order the pages are the fixed table; sorted, each page holds the next 15 cards of the order.
    /// </summary>
    public void ChangePage()
    {
        var shop = Knifeshop.knifeshop;
        var count = PageCount;
        if (s < 1 || s > count) return;
        if (shop.views.Order == ListOrder.Kept)
            foreach (var card in shop.itemHolderList) card.Active = OnPage(s, card.itemID);
        else
        {
            var ordered = shop.Ordered;
            for (var p = 0; p < ordered.Count; p++) ordered[p].Active = p / SortedPageSize == s - 1;
        }
        shop.cards.Refresh();
        leftb.Active = s > 1;
        rightb.Active = s < count;
    }

    /// <summary>How many pages the shop has in its current order.</summary>
    public int PageCount
    {
        get
        {
            var shop = Knifeshop.knifeshop;
            return shop.views.Order == ListOrder.Kept ? Pages.Length : Math.Max(1, (shop.itemHolderList.Count + SortedPageSize - 1) / SortedPageSize);
        }
    }
}

/// <summary>The shop tab.</summary>
public sealed class Shopmenu : GameBehaviour
{
    public Node shop = null!, content1 = null!, cont1 = null!, casespan = null!, inventorypan = null!;
    public ScrollView pm = null!;

    public void content1show()
    {
        var menu = MainMenu.mainMenu;
        casespan.Hide();
        shop.Show();
        menu.InvAct.Picture = menu.Noactive;
        menu.CaseAct.Picture = menu.Noactive;
        menu.ContrAct.Picture = menu.Noactive;
        menu.ShopAct.Picture = menu.Active;
        pm.Content = cont1;
        MainMenu.CloseDropDowns(Scene!);
        inventorypan.Hide();
        content1.Show();
    }
}
