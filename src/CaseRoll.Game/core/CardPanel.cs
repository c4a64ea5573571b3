using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>How an item card opens its panel (the inventory's sell panel, the shop's buy panel).</summary>
internal static class CardPanel
{
    /// <summary>
    /// Lays a copy of the card's blocker into the list's panel, shows the card's own panel at the place
    /// object, dresses it with the rarity smoke and the large picture, and moves it out of the card so it
    /// lies just above the blocker. Returns the blocker copy.
    /// </summary>
    public static Node Open(Node panel, Node blockTemplate, Node into, Node place, string tag, Image down, Image up, Image large, string picture, IReadOnlyList<Picture> smokes)
    {
        var block = Copier.Copy(blockTemplate, into);
        panel.Show();
        panel.MoveTo(place.WorldPosition);
        if (Rarity.Of(tag) is { } tier)
        {
            down.Picture = Rarity.Named(smokes, tier.DownGlow);
            up.Picture = Rarity.Named(smokes, tier.UpGlow);
        }
        large.Picture = Rarity.Named(MainMenu.mainMenu.shopSprite, picture);
        panel.SetParent(into, keepScreenPlace: true, index: block.SiblingIndex + 1);
        block.Show();
        return block;
    }
}
