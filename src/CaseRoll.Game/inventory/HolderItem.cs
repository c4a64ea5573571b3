using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One card of the inventory list, showing one owned item; a tap opens its sell panel.</summary>
public sealed partial class HolderItem : GameBehaviour
{
    public static HolderItem holderItem = null!;

    public int itemID;
    public string type = "";
    public string weapName = "";
    public string SpriteName = "";
    public bool stattrack;

    public Label itemPrice = null!;
    public Label weapNametxt = null!, weapNametxt2 = null!;
    public Label itemStat = null!, itemStat2 = null!;
    public Image itemImage = null!, itemImagesec = null!;

    protected override void OnStart()
    {
        holderItem = Publish(this, () => holderItem = null!);
        FindPlaces();
    }

    /// <summary>Fills the card from an inventory record.</summary>
    public void Fill(InvWeapon record, Picture picture, PictureLibrary pictures)
    {
        Node.Tag = record.type;
        type = record.type;
        weapName = record.weapName;
        weapNametxt.Text = weapNametxt2.Text = record.weapName;
        itemID = record.knifeID;
        itemPrice.Text = MainMenu.Num(record.knifePrice);
        stattrack = record.stattrack;
        itemStat.Text = itemStat2.Text = record.stattrack ? StatTrack : "";
        SpriteName = record.SpriteName;
        itemImagesec.Picture = picture;
        if (Rarity.Of(record.type) is { } tier && pictures.Single(tier.Background) is { } background)
            itemImage.Picture = sellBack.Picture = background;
    }

    /// <summary>Removes the card object.</summary>
    public void Destroy() => Node.Destroy();

    public const string StatTrack = "StatTrack*";
}
