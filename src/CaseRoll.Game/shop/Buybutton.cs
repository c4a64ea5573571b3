using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The quantity control of a shop card: 1 to 20 pieces and their total cost.</summary>
public sealed partial class Buybutton : GameBehaviour
{
    public static Buybutton buybutton = null!;

    public int KnifeId;
    /// <summary>The unit price.</summary>
    public int temp;
    public TextField IF = null!;
    public Label cost = null!;

    protected override void OnStart()
    {
        buybutton = this;
        IF.Text = "1";
    }

    /// <summary>Quantity back to "1", cost back to the unit price.</summary>
    public void ResetQuantity()
    {
        IF.Text = "1";
        cost.Text = MainMenu.Num(temp);
    }
}
