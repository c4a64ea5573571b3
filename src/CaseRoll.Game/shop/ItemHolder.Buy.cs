using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The buy panel a shop card opens: the item large, a quantity of 1 to 20, the total, Buy and Cancel.</summary>
public sealed partial class ItemHolder
{
    internal static CardPanel Panel => Knifeshop.knifeshop.buyPanel;

    /// <summary>The buy panel ("Buy"), one for the shop, hidden until a card opens it.</summary>
    public Node buyt => Panel.Node;
    /// <summary>The node inside the buy panel that carries the quantity control ("butbuy").</summary>
    public Node buybutton => Panel.quantityBox!;
    public Label TempText => Panel.first;
    public Label TempText2 => Panel.second;
    public Image itemim2 => Panel.large;
    public Image smokedown => Panel.down;
    public Image smokeup => Panel.up;
    /// <summary>The blocker behind the open panel, while it is open for this card.</summary>
    public Node? temp => Panel.Card == this ? Panel.temp : null;

    /// <summary>The tap on the card.</summary>
    public override void ViewBuy()
    {
        itemHolder = this;
        ButtonsAudio.buttonsAudio?.Sound();
        HolderItem.ShowMenuBlocks(MainMenu.mainMenu.Node, true);
        Translate(0);
        Panel.Open(this);
        control.Opened();
    }

    /// <summary>The Cancel control: the quantity goes back to 1 and the panel is put away.</summary>
    public void CancelBuy()
    {
        control.ResetQuantity();
        HolderItem.ShowMenuBlocks(MainMenu.mainMenu.Node, false);
        Panel.Close();
    }

    /// <summary>The labels of the Buy and the Cancel control in the player's language.</summary>
    public void Translate(int count)
    {
        TempText.Text = Panel.Words.Pick("buyWord");
        TempText2.Text = Panel.Words.Pick("cancelWord");
    }
}
