using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What a rarity entry of the inventory's or the shop's filter does to its list.</summary>
internal static class RarityView
{
    /// <summary>
    /// Writes the tier's label in its colour into the caption, hides both page arrows, shows exactly the
    /// cards of that tier that may be shown (all at once) and closes the drop-down.
    /// </summary>
    public static void Show<T>(Tier tier, Label caption, Node left, Node right, IReadOnlyList<T> cards, Func<T, bool> mayShow, Scene scene) where T : ItemCard
    {
        caption.Text = tier.Label;
        caption.Color = tier.Color;
        left.Hide();
        right.Hide();
        foreach (var card in cards) card.Active = mayShow(card) && card.type == tier.Type;
        MainMenu.CloseDropDowns(scene);
    }
}
