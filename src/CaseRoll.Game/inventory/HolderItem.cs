using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One card of the inventory list, showing one owned item; a tap opens the sell panel for it.</summary>
public sealed partial class HolderItem : ItemCard
{
    public static HolderItem holderItem = null!;

    /// <summary>The owned item the card shows.</summary>
    public InvWeapon? Record { get; private set; }

    /// <summary>Fills the card from an inventory record.</summary>
    public void Fill(InvWeapon record, Picture? picture, PictureLibrary pictures)
    {
        Record = record;
        type = record.type;
        weapName = record.weapName;
        itemID = record.knifeID;
        itemPrice = MainMenu.Num(record.knifePrice);
        price = record.knifePrice;
        stattrack = record.stattrack;
        itemStat = record.stattrack ? StatTrack : "";
        SpriteName = record.SpriteName;
        itemImagesec = picture;
        if (Rarity.Of(record.type) is { } tier && pictures.Single(tier.Background) is { } background)
            itemImage = background;
    }

    public const string StatTrack = "StatTrack*";
}
