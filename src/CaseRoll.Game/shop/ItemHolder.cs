using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>One card of the shop, showing one catalogue entry; a tap opens its buy panel.</summary>
public sealed partial class ItemHolder : GameBehaviour
{
    public static ItemHolder itemHolder = null!;

    public int itemID;
    public string weapName = "";
    public string SpriteName = "";
    public string type = "";
    public bool bought;

    public Label itemPrice = null!;
    public Label weapNametxt = null!, weapNametxt2 = null!;
    /// <summary>The card's StatTrack text (bought as StatTrack exactly when it is not empty) and its copy on the buy panel.</summary>
    public Label itemStat = null!, itemStat2 = null!;
    public Image itemImage = null!, itemImagesec = null!;
    /// <summary>The card's buy panel ("Buy"), hidden inside the card until opened.</summary>
    public Node buyt = null!;
    /// <summary>The node inside the buy panel that carries the quantity control ("butbuy").</summary>
    public Node buybutton = null!;

    protected override void OnWake() => itemHolder = Publish(this, () => itemHolder = null!);

    protected override void OnStart() => FindPlaces();

    /// <summary>Fills the card and its buy control from a catalogue entry.</summary>
    public void Fill(Knifes entry, IReadOnlyList<Picture> sprites)
    {
        itemID = entry.knifeID;
        weapName = entry.weapName;
        weapNametxt.Text = weapNametxt2.Text = entry.weapName;
        itemPrice.Text = MainMenu.Num(entry.knifePrice);
        bought = entry.bought;
        SpriteName = entry.SpriteName;
        type = entry.type;
        Node.Tag = entry.type;
        if (Rarity.Named(sprites, entry.type) is { } background) itemImage.Picture = buyBack.Picture = background;
        itemImagesec.Picture = Rarity.Named(sprites, entry.SpriteName);
        itemStat.Text = itemStat2.Text = entry.statrack ? HolderItem.StatTrack : "";
        var control = buybutton.Require<Buybutton>();
        control.KnifeId = entry.knifeID;
        control.temp = entry.knifePrice;
        control.cost.Text = MainMenu.Num(entry.knifePrice);
        if (entry.bought) Node.Hide();
    }
}
