using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The quantity control of a shop card: 1 to 20 pieces and their total cost, and the Buy control.</summary>
public sealed class Buybutton : GameBehaviour
{
    public const int MostPieces = 20;

    public static Buybutton buybutton = null!;

    public int KnifeId;
    /// <summary>The unit price.</summary>
    public int temp;
    public TextField IF = null!;
    public Label cost = null!;

    protected override void OnStart()
    {
        buybutton = Publish(this, () => buybutton = null!);
        IF.Text = "1";
    }

    /// <summary>Quantity back to "1", cost back to the unit price.</summary>
    public void ResetQuantity()
    {
        IF.Text = "1";
        cost.Text = MainMenu.Num(temp);
    }

    public void PlusWeap()
    {
        if (IF.Text.Length == 0) IF.Text = "1";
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
        if (Quantity() is not { } q) return;
        if (q == 0) IF.Text = "1";
        else if (q >= MostPieces) IF.Text = MainMenu.Num(MostPieces);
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
        if (Wallet.Coins >= total)
        {
            Wallet.Debit(total);
            ButtonsAudio.buttonsAudio?.BuyS();
            MainMenu.mainMenu.Notify(card.weapName + " (" + MainMenu.Num(q) + Say.Pick("boughtFor") + MainMenu.Num(total));
            SaveWeapon.saveWeapon.SavingWeap(i, q, card.itemStat.Text.Length > 0);
        }
        else
        {
            MainMenu.mainMenu.Notify(Say.Pick("notEnoughCoinsShop"));
            ButtonsAudio.buttonsAudio?.SoundError();
        }
    }

    /// <summary>Whether a typed character may go into the quantity field.</summary>
    public static bool IsDigit(System.Text.Rune r) => r.Value is >= '0' and <= '9';

    private int? Quantity() =>
        int.TryParse(IF.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var q) ? q : null;

    private void SetQuantity(int q)
    {
        IF.Text = MainMenu.Num(q);
        cost.Text = MainMenu.Num(temp * q);
    }
}
