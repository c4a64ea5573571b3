using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The quantity control of a shop card: 1 to 20 pieces and their total cost, and the Buy control. Each card keeps
/// its own quantity; the buy panel's field and total show the control of the card it is open for.
/// </summary>
public sealed class Buybutton
{
    public const int MostPieces = 20;

    public static Buybutton buybutton = null!;

    public int KnifeId;
    /// <summary>The unit price.</summary>
    public int temp;
    /// <summary>The quantity kept while the panel is open for another card.</summary>
    internal string quantity = "1";

    private static CardPanel Panel => ItemHolder.Panel;
    private bool IsOpen => Panel.Card is ItemHolder h && h.control == this;

    /// <summary>The quantity text and the total cost text of the buy panel.</summary>
    public TextField IF => Panel.quantity!;
    public Label cost => Panel.cost;

    /// <summary>The panel opened for this control's card: it shows this quantity and its total.</summary>
    internal void Opened()
    {
        buybutton = this;
        IF.Text = quantity;
        cost.Text = Quantity() is { } q ? MainMenu.Num(temp * q) : MainMenu.Num(temp);
    }

    /// <summary>Quantity back to "1", cost back to the unit price.</summary>
    public void ResetQuantity()
    {
        quantity = "1";
        if (!IsOpen) return;
        IF.Text = "1";
        cost.Text = MainMenu.Num(temp);
    }

    public void PlusWeap()
    {
        if (IF.Text.Length == 0) SetText("1");
        else if (Quantity() is { } q && q <= MostPieces - 1) SetQuantity(q + 1);
        ButtonsAudio.buttonsAudio?.Sound();
    }

    /// <summary>One piece fewer, never below 1; <paramref name="k"/> makes it silent.</summary>
    public void MinusWeap(bool k)
    {
        if (Quantity() is { } q && q > 1) SetQuantity(q - 1);
        if (!k) ButtonsAudio.buttonsAudio?.Sound();
    }

    /// <summary>Keeps a typed quantity between 1 and 20.</summary>
    public void DelNull()
    {
        quantity = IF.Text;
        if (Quantity() is not { } q) return;
        if (q == 0) SetText("1");
        else if (q >= MostPieces) SetText(MainMenu.Num(MostPieces));
    }

    /// <summary>Shows the total for a typed quantity (plus and minus keep it themselves).</summary>
    public void ShowCost()
    {
        if (Quantity() is { } q) cost.Text = MainMenu.Num(temp * q);
    }

    /// <summary>The Buy control: pays for the pieces and puts them into the inventory.</summary>
    public void BuyKnife()
    {
        var shop = Knifeshop.knifeshop;
        var i = shop.itemHolderList.FindIndex(c => c.itemID == KnifeId);
        if (i < 0 || Quantity() is not { } q) return;
        var card = shop.itemHolderList[i];
        var total = temp * q;
        var wallet = Panel.Coins;
        if (wallet.Coins >= total)
        {
            wallet.Debit(total);
            ButtonsAudio.buttonsAudio?.BuyS();
            MainMenu.mainMenu.Notify(card.weapName + " (" + MainMenu.Num(q) + Panel.Words.Pick("boughtFor") + MainMenu.Num(total));
            SaveWeapon.saveWeapon.SavingWeap(i, q, card.itemStat.Length > 0);
        }
        else
        {
            MainMenu.mainMenu.Notify(Panel.Words.Pick("notEnoughCoinsShop"));
            ButtonsAudio.buttonsAudio?.SoundError();
        }
    }

    /// <summary>Whether a typed character may go into the quantity field.</summary>
    public static bool IsDigit(System.Text.Rune r) => r.Value is >= '0' and <= '9';

    private int? Quantity() =>
        int.TryParse(IsOpen ? IF.Text : quantity, NumberStyles.None, CultureInfo.InvariantCulture, out var q) ? q : null;

    private void SetText(string text)
    {
        quantity = text;
        if (IsOpen) IF.Text = text;
    }

    private void SetQuantity(int q)
    {
        SetText(MainMenu.Num(q));
        if (IsOpen) cost.Text = MainMenu.Num(temp * q);
    }
}
