using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One card of the shop, showing one catalogue entry; a tap opens the buy panel for it.</summary>
public sealed partial class ItemHolder : ItemCard
{
    public static ItemHolder itemHolder = null!;

    public bool bought;
    /// <summary>The card's quantity control: its quantity between openings, the unit price, the Buy control.</summary>
    public readonly Buybutton control = new();

    /// <summary>Fills the card and its buy control from a catalogue entry.</summary>
    public void Fill(Knifes entry, IReadOnlyList<Picture> sprites)
    {
        itemID = entry.knifeID;
        weapName = entry.weapName;
        itemPrice = MainMenu.Num(entry.knifePrice);
        price = entry.knifePrice;
        bought = entry.bought;
        SpriteName = entry.SpriteName;
        type = entry.type;
        if (Rarity.Named(sprites, entry.type) is { } background) itemImage = background;
        itemImagesec = Rarity.Named(sprites, entry.SpriteName);
        itemStat = entry.statrack ? HolderItem.StatTrack : "";
        control.KnifeId = entry.knifeID;
        control.temp = entry.knifePrice;
        control.quantity = "1";
        if (entry.bought) Hide();
    }
}
