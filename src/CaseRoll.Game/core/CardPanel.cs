using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The panel a card opens over its list's tab (the inventory's sell panel "Sell", the shop's buy panel "Buy"):
/// one per tab, shown for the card tapped. It shows the item large on its rarity background and smoke.
/// </summary>
public sealed class CardPanel : GameBehaviour
{
    /// <summary>The tab's panel it opens over, and the place object it is moved to.</summary>
    public Node into = null!, place = null!;
    /// <summary>The blocker laid behind the open panel: its template, and the copy while the panel is open.</summary>
    public Node blockImage = null!;
    public Node? temp;
    public Image back = null!, down = null!, up = null!, large = null!;
    public Label name = null!, stat = null!;
    /// <summary>The price shown (the sell price, or the quantity's total) and the two controls' labels.</summary>
    public Label cost = null!, first = null!, second = null!;
    /// <summary>The quantity field of the buy panel, and the node that carries it ("butbuy").</summary>
    public TextField? quantity;
    public Node? quantityBox;

    /// <summary>The card the panel is open for.</summary>
    public ItemCard? Card { get; private set; }

    internal KeyValueStore Data => Store;
    internal Wallet Coins => Wallet;
    internal Messages Words => Say;
    internal Log Lines => Debug;

    /// <summary>
    /// Lays a copy of the blocker into the tab's panel, shows this panel just above it at the place object, and
    /// dresses it for the card: name, StatTrack text, rarity background and smoke, the large picture.
    /// </summary>
    public void Open(ItemCard card)
    {
        Card = card;
        temp?.Destroy();
        temp = Copier.Copy(blockImage, into);
        Node.Show();
        Node.SetParent(into);
        Node.MoveTo(place.WorldPosition);
        name.Text = card.weapName;
        stat.Text = card.itemStat;
        if (card.itemImage != null) back.Picture = card.itemImage;
        var smokes = MainMenu.mainMenu.smokes;
        if (Rarity.Of(card.type) is { } tier)
        {
            down.Picture = Rarity.Named(smokes, tier.DownGlow);
            up.Picture = Rarity.Named(smokes, tier.UpGlow);
        }
        large.Picture = Rarity.Named(MainMenu.mainMenu.shopSprite, card.itemImagesec?.Name ?? card.SpriteName);
        temp.Show();
    }

    /// <summary>Takes the blocker away and hides the panel.</summary>
    public void Close()
    {
        temp?.Destroy();
        temp = null;
        Node.Hide();
        Card = null;
    }
}
