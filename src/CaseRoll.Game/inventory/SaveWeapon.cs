using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The inventory: the owned items (<see cref="Items"/>, the scene's one model of them) and one card for each,
/// in the same order. Keeping, buying, selling and a contract change the items; the cards follow each change
/// and the change asks for one save. A loaded record replaces the items as a whole.
/// </summary>
public sealed partial class SaveWeapon : ItemList<HolderItem>
{
    public static SaveWeapon saveWeapon = null!;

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

    /// <summary>The inventory's worth: what every item sells for now, added up.</summary>
    public Label invvalue = null!;

    /// <summary>The owned items, in the save record's order.</summary>
    public OwnedItems Items => Game.Items;

    /// <summary>The owned items' records (the model's list).</summary>
    public IReadOnlyList<InvWeapon> invitems => Items.All;

    /// <summary>One card per item: card k shows item k.</summary>
    public IReadOnlyList<HolderItem> itemHolderList => cardList;

    private readonly List<HolderItem> cardList = new();
    private readonly Dictionary<InvWeapon, HolderItem> cardOf = new(ReferenceEqualityComparer.Instance);
    // A change waits for its save to be written: then the places close up.
    private bool changedSinceSave;
    private bool pruning;
    // A contract's change takes the record back when the player returns to the list, not at once.
    private bool trading;
    private bool takeBackOnReturn;

    protected override void OnWake()
    {
        saveWeapon = Publish(this, () => saveWeapon = null!);
        Items.Changed += ItemsChanged;
    }

    protected override void OnStart()
    {
        sprites = MainMenu.mainMenu.shopSprite;
        Content = Node;
        v = 0;
        KeepOrder();
    }

    /// <summary>Buys <paramref name="b"/> pieces of the shop card at position <paramref name="i"/>.</summary>
    public void SavingWeap(int i, int b, bool stattrack)
    {
        var card = Knifeshop.knifeshop.itemHolderList[i];
        var unitPrice = Knifeshop.knifeshop.buyButtonList[i].temp;
        // The pieces and their experience are one change: its save has both.
        using (var change = Items.Change())
        {
            for (var n = 0; n < b; n++)
                change.Add(new InvWeapon(card.itemImagesec?.Name ?? card.SpriteName, 0, card.type, card.weapName, unitPrice, stattrack));
            Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + b * Rarity.Rate(card.type, 25, 50, 75, 100, 175, 200));
            RankManager.rankManager.Levels();
        }
        Knifeshop.knifeshop.buyButtonList[i].ResetQuantity();
    }

    /// <summary>Keeps a won item shown by a picture: one item for each catalogue entry with that picture.</summary>
    public void SavingWeap2(Picture sprite, bool stat)
    {
        using var change = Items.Change();
        foreach (var entry in Game.Content.WithPicture(sprite.Name)) Keep(entry, stat);
    }

    /// <summary>Keeps a won catalogue entry (a case's drop, a fortune prize).</summary>
    public void Keep(Knifes entry, bool stat) =>
        Items.Add(new InvWeapon(entry.SpriteName, 0, entry.type, entry.weapName, entry.knifePrice, stat));

    /// <summary>
    /// Gathers a contract's trade (the ten out, the result in) into one change and one save; the store takes the
    /// record back when the player returns to the list (<see cref="Returned"/>), as it always has.
    /// </summary>
    public void Trade(Action<OwnedItems.Batch> trade)
    {
        trading = true;
        try
        {
            using var change = Items.Change();
            trade(change);
        }
        finally
        {
            trading = false;
        }
    }

    /// <summary>The player is back on the list after a trade: the store takes the last record's values back.</summary>
    public void Returned()
    {
        if (!takeBackOnReturn) return;
        takeBackOnReturn = false;
        TakeBack();
    }

    /// <summary>
    /// Adds a contract's result, the catalogue item <paramref name="it"/>, with its experience, and dresses the result
    /// panel. Inside the contract's <see cref="Trade"/> the ten items out and this one in are one change and one save;
    /// the item's identifier is its place, like every other (<paramref name="id"/> names the contract's sixth item).
    /// </summary>
    public InvWeapon SavingWeap3(int it, int id, bool stat)
    {
        using var change = Items.Change();
        var shopCards = Knifeshop.knifeshop.itemHolderList;
        var source = shopCards.LastOrDefault(c => c.itemID == it) ?? shopCards[0];
        var picture = Rarity.Named(MainMenu.mainMenu.shopSprite, source.itemImagesec?.Name ?? source.SpriteName);
        var contract = ContractManager.contractManager;
        if (contract != null) contract.dropim.Picture = picture;
        var won = new InvWeapon(picture?.Name ?? source.SpriteName, id, source.type, source.weapName, source.price, stat);
        change.Add(won);
        itemStatTrack.Text = stat ? HolderItem.StatTrack : "";
        if (contract != null && Rarity.Of(source.type) is { } tier)
        {
            contract.downsmoke.Picture = Rarity.Named(MainMenu.mainMenu.smokes, tier.DownGlow);
            contract.upsmoke.Picture = Rarity.Named(MainMenu.mainMenu.smokes, tier.UpGlow);
        }
        Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + Rarity.Rate(source.type, 0, 50, 75, 100, 175, 200));
        RankManager.rankManager.Levels();
        return won;
    }

    /// <summary>Card k and item k get identifier k.</summary>
    public void SortFunc2()
    {
        Items.Renumber();
        for (var k = 0; k < cardList.Count; k++) cardList[k].itemID = k;
    }

    /// <summary>
    /// The items of a loaded record take the place of all others: one item (and card) for each picture of its
    /// name, none for a record whose picture the game does not have. Renumbered, counted, no save.
    /// </summary>
    internal void Load(IReadOnlyList<InvWeapon> records)
    {
        var loaded = new List<InvWeapon>(records.Count);
        foreach (var record in records)
        {
            if (!ItemPictures().TryGetValue(record.SpriteName, out var pictures)) continue;
            foreach (var _ in pictures)
                loaded.Add(new InvWeapon(record.SpriteName, record.knifeID, record.type, record.weapName, record.knifePrice, record.stattrack));
        }
        changedSinceSave = trading = takeBackOnReturn = false;
        Items.Reset(loaded);
        SortFunc2();
        if (loaded.Count > 0) Store.WriteInt(StoreKeys.WeapCount, records.Count);
    }

    /// <summary>
    /// After a change of the items is saved, the store takes the record's values back and the rank gets its step,
    /// as loading the record after each change always did (the day of the save goes into "olday", counters never set
    /// become 0, and a rank step the experience still covers is taken).
    /// </summary>
    private void TakeBack()
    {
        if (SaveLoad.saveload.Latest is not { } data) return;
        SaveRecordKeys.Load(data, Store);
        RankManager.rankManager.SetIcon(data.rank);
        RankManager.rankManager.Levels();
    }

    /// <summary>
    /// A save has been written. After a change of the items, items marked bought leave (the record left them out)
    /// and the places close up and are counted.
    /// </summary>
    internal void Saved()
    {
        var bought = invitems.Any(r => r.bought);
        if (!changedSinceSave && !bought) return;
        changedSinceSave = false;
        if (bought)
        {
            pruning = true;
            using (var change = Items.Change())
                foreach (var r in invitems.Where(r => r.bought).ToList()) change.Remove(r);
            pruning = false;
        }
        SortFunc2();
        Store.WriteInt(StoreKeys.WeapCount, Items.Count);
        MainMenu.mainMenu.UpdateProfile();
    }

    /// <summary>The cards follow the items; a change of the items asks for a save.</summary>
    private void ItemsChanged(ItemsChange change)
    {
        foreach (var (old, with) in change.Replaced)
        {
            if (!cardOf.Remove(old, out var card)) continue;
            Fill(card, with);
            cardOf[with] = card;
        }
        if (change.Removed.Count > 0)
        {
            var gone = new HashSet<HolderItem>(ReferenceEqualityComparer.Instance);
            foreach (var r in change.Removed)
                if (cardOf.Remove(r, out var card)) gone.Add(card);
            foreach (var card in gone)
            {
                card.Destroy();
                selection.Forget(card);
            }
            cardList.RemoveAll(gone.Contains);
        }
        foreach (var r in change.Added)
        {
            var card = NewCard();
            Fill(card, r);
            cardOf[r] = card;
        }
        views.CardsChanged();
        cards.Refresh();
        Worth(change);
        if (change.IsReset || pruning) return;
        changedSinceSave = true;
        SaveLoad.saveload.Saving();
        if (trading) takeBackOnReturn = true;
        else TakeBack();
    }

    private long worth;

    /// <summary>What the items sell for together, as the bar shows it.</summary>
    public long Value => worth;

    // The worth follows each change rather than adding up every item again.
    private void Worth(ItemsChange change)
    {
        if (change.IsReset) worth = invitems.Sum(r => (long)(r.knifePrice / 2));
        else
        {
            foreach (var (old, with) in change.Replaced) worth += with.knifePrice / 2 - old.knifePrice / 2;
            foreach (var r in change.Removed) worth -= r.knifePrice / 2;
            foreach (var r in change.Added) worth += r.knifePrice / 2;
        }
        invvalue.Text = MainMenu.Num(worth);
    }

    private void Fill(HolderItem card, InvWeapon record)
    {
        var picture = ItemPictures().TryGetValue(record.SpriteName, out var pictures) ? pictures[0] : null;
        card.Fill(record, picture, Platform.Pictures);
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

    private HolderItem NewCard()
    {
        holderScript = new HolderItem { List = cards };
        holder = holderScript;
        cardList.Add(holderScript);
        return holderScript;
    }

    internal static int ParseInt(string text) => int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
}
