using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The owned items, kept twice in the same order: as records and as cards. Every change is saved first,
/// then the cards are thrown away and rebuilt from the save record; the few pictures on screen are re-bound
/// to the new cards, never made again.
/// </summary>
public sealed partial class SaveWeapon : GameBehaviour
{
    public static SaveWeapon saveWeapon = null!;

    public List<InvWeapon> invitems = new();
    public List<HolderItem> itemHolderList = new();
    /// <summary>The card template: the picture a card in view is shown with.</summary>
    public Node itemHolderPrefab = null!;
    /// <summary>The grid of "Content2" that shows the cards in view.</summary>
    public CardList cards = null!;
    /// <summary>The sell panel every card opens.</summary>
    public CardPanel sellPanel = null!;
    /// <summary>The container of the cards ("Content2"): this controller's own node.</summary>
    public Node Content = null!;
    public ItemCard? holder;
    public HolderItem? holderScript;
    public TextField IF = null!;
    public Label dropLabel = null!;
    public Label itemStatTrack = null!;
    public IReadOnlyList<Picture> sprites = Array.Empty<Picture>();
    public int v;

    protected override void OnWake() => saveWeapon = Publish(this, () => saveWeapon = null!);

    protected override void OnStart()
    {
        sprites = MainMenu.mainMenu.shopSprite;
        Content = Node;
        v = 0;
    }

    /// <summary>Buys <paramref name="b"/> pieces of the shop card at position <paramref name="i"/>.</summary>
    public void SavingWeap(int i, int b, bool stattrack)
    {
        var card = Knifeshop.knifeshop.itemHolderList[i];
        var unitPrice = Knifeshop.knifeshop.buyButtonList[i].temp;
        for (var n = 0; n < b; n++)
            invitems.Add(new InvWeapon(card.itemImagesec?.Name ?? card.SpriteName, invitems.Count, card.type, card.weapName, unitPrice, stattrack));
        Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + b * Rarity.Rate(card.type, 25, 50, 75, 100, 175, 200));
        RankManager.rankManager.Levels();
        StoreAndRebuild();
        Knifeshop.knifeshop.buyButtonList[i].ResetQuantity();
        SortFunc2();
    }

    /// <summary>Keeps a won item: one record for each catalogue entry with that picture.</summary>
    public void SavingWeap2(Picture sprite, bool stat)
    {
        foreach (var entry in Knifeshop.knifeshop.knifelist)
            if (entry.SpriteName == sprite.Name)
                invitems.Add(new InvWeapon(sprite.Name, invitems.Count, entry.type, entry.weapName, entry.knifePrice, stat));
        StoreAndRebuild();
    }

    /// <summary>Adds a contract's result, the catalogue item <paramref name="it"/>, as a record with identifier <paramref name="id"/>.</summary>
    public void SavingWeap3(int it, int id, bool stat)
    {
        var card = NewCard();
        var shopCards = Knifeshop.knifeshop.itemHolderList;
        var source = shopCards.LastOrDefault(c => c.itemID == it) ?? shopCards[0];
        var picture = Rarity.Named(MainMenu.mainMenu.shopSprite, source.itemImagesec?.Name ?? source.SpriteName);
        card.itemImagesec = picture;
        var contract = ContractManager.contractManager;
        if (contract != null) contract.dropim.Picture = picture;
        invitems.Add(new InvWeapon(picture?.Name ?? source.SpriteName, id, source.type, source.weapName, ParseInt(source.itemPrice), stat));
        itemStatTrack.Text = stat ? HolderItem.StatTrack : "";
        if (contract != null && Rarity.Of(source.type) is { } tier)
        {
            contract.downsmoke.Picture = Rarity.Named(MainMenu.mainMenu.smokes, tier.DownGlow);
            contract.upsmoke.Picture = Rarity.Named(MainMenu.mainMenu.smokes, tier.UpGlow);
        }
        Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + Rarity.Rate(source.type, 0, 50, 75, 100, 175, 200));
        RankManager.rankManager.Levels();
        SaveLoad.saveload.Saving();
        SortFunc2();
    }

    /// <summary>Saves, empties both lists, destroys the cards and rebuilds them from the save record.</summary>
    public void StoreAndRebuild()
    {
        SaveLoad.saveload.Saving();
        invitems.Clear();
        itemHolderList.Clear();
        Destroychild();
    }

    /// <summary>Destroys every card, rebuilds the list from the save record and counts the items.</summary>
    public void Destroychild()
    {
        // The cards go; the pictures on screen stay in the grid's pool for the rebuilt cards.
        foreach (var card in cardsInList) card.Destroy();
        cardsInList.Clear();
        SaveLoad.saveload.Loading();
        Store.WriteInt(StoreKeys.WeapCount, invitems.Count);
        cards.Refresh();
    }

    /// <summary>Card k and record k get identifier k.</summary>
    public void SortFunc2()
    {
        for (var k = 0; k < invitems.Count; k++) invitems[k].knifeID = k;
        for (var k = 0; k < itemHolderList.Count; k++) itemHolderList[k].itemID = k;
    }

    /// <summary>Builds the card (or cards) of one record of the save record while loading.</summary>
    internal void AddCard(InvWeapon record, int recordCount)
    {
        if (!ItemPictures().TryGetValue(record.SpriteName, out var pictures)) return;
        foreach (var picture in pictures)
        {
            var card = NewCard();
            card.Fill(record, picture, Platform.Pictures);
            invitems.Add(new InvWeapon(record.SpriteName, record.knifeID, record.type, record.weapName, record.knifePrice, record.stattrack));
        }
        Store.WriteInt(StoreKeys.WeapCount, recordCount);
    }

    /// <summary>The item pictures by name, looked up once instead of once per record.</summary>
    private Dictionary<string, List<Picture>> ItemPictures()
    {
        if (itemPictures != null) return itemPictures;
        itemPictures = new Dictionary<string, List<Picture>>();
        foreach (var picture in Platform.Pictures.Folder("Sprites/"))
        {
            if (!itemPictures.TryGetValue(picture.Name, out var same)) itemPictures[picture.Name] = same = new List<Picture>(1);
            same.Add(picture);
        }
        return itemPictures;
    }

    private Dictionary<string, List<Picture>>? itemPictures;

    /// <summary>Every card made since the last rebuild, the contract's result among them.</summary>
    private readonly List<HolderItem> cardsInList = new();

    private HolderItem NewCard()
    {
        holderScript = new HolderItem { List = cards };
        holder = holderScript;
        itemHolderList.Add(holderScript);
        cardsInList.Add(holderScript);
        return holderScript;
    }

    internal static int ParseInt(string text) => int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
}
