/*
 * Pages the inventory by switching cards' Active flags, so the card list lays out just one window
 * of the sorted order. The page moves shift s, k1 and k2 in step, then ChangePage applies them to
 * cards and arrows.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Shows the inventory in pages of 16 cards.</summary>
public sealed class InventoryManager : GameBehaviour
{
    public const int PageSize = 16;

    public static InventoryManager inventoryManager = null!;

    public Node leftb = null!, rightb = null!;
    /// <summary>
    /// Page number from 1, then the window's exclusive bounds: page 2 has k1 = 32 and k2 = 15,
    /// showing places 16 to 31.
    /// </summary>
    public int s, k1, k2;

    protected override void OnStart()
    {
        inventoryManager = Publish(this, () => inventoryManager = null!);
        s = 1;
        k1 = 16;
        k2 = -1;
    }

    public void GoRight()
    {
        s++;
        k1 += PageSize;
        k2 += PageSize;
        ChangePage();
    }

    public void GoLeft()
    {
        s--;
        k1 -= PageSize;
        k2 -= PageSize;
        ChangePage();
    }

    /// <summary>Back to page 1 of the whole list.</summary>
    public void FirstPage()
    {
        s = 1;
        k1 = 16;
        k2 = -1;
        ChangePage();
    }

    public void ChangePage()
    {
        // Pages count places in the order shown (the chosen sort), not in the record.
        var cards = SaveWeapon.saveWeapon.Ordered;
        var n = cards.Count;
        if (k1 == 16 && n >= 17)
        {
            leftb.Hide();
            rightb.Show();
        }
        else if (n <= 16)
        {
            leftb.Hide();
            rightb.Hide();
        }
        else
        {
            leftb.Show();
            // The cast keeps the fraction: 33 cards on page 2 give 16.5, so a third page is
            // offered; 32 give 16 and end there.
            rightb.Active = (float)n / s > 16f;
        }
        for (var p = 0; p < n; p++) cards[p].Active = k2 < p && p < k1;
        SaveWeapon.saveWeapon.cards.Refresh();
    }
}
