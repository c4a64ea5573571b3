using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What a rarity entry of the inventory's or the shop's filter does to its list.</summary>
internal static class RarityView
{
    /// <summary>
    /// Writes the tier's label in its colour into the caption, hides both page arrows, shows exactly the
    /// cards of that tier that may be shown (all at once) and closes the drop-down.
    /// </summary>
    public static void Show(Tier tier, Label caption, Node left, Node right, IEnumerable<(Node Card, bool MayShow)> cards, Scene scene)
    {
        caption.Text = tier.Label;
        caption.Color = tier.Color;
        left.Hide();
        right.Hide();
        foreach (var (card, mayShow) in cards) card.Active = mayShow && card.Tag == tier.Type;
        MainMenu.CloseDropDowns(scene);
    }
}
