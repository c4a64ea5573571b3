using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Saving builds the save record from the store and the owned items, keeps its JSON text under "SaveData"
/// and uploads it; loading (at sign-in, of the fetched record) writes a record's values back into the store
/// and puts its items in place.
/// </summary>
public sealed partial class SaveLoad : GameBehaviour
{
    public static SaveLoad saveload = null!;

    public DailyGiftController dailgift = null!;
    /// <summary>The node that carries the inventory list.</summary>
    public Node content = null!;
    public IReadOnlyList<Picture> sprites = Array.Empty<Picture>();

    protected override void OnWake() => saveload = Publish(this, () => saveload = null!);

    protected override void OnStart() => sprites = MainMenu.mainMenu.shopSprite;

    /// <summary>
    /// Saves: the record is taken from the store and the owned items as they stand now, and at the end of this
    /// frame it is written under "SaveData" and uploaded. However many handlers save in one frame, the record is
    /// written and uploaded once, as the last of them took it.
    /// </summary>
    public void Saving()
    {
        var data = new SaveData();
        var items = SaveWeapon.saveWeapon.invitems;
        foreach (var item in items)
            if (!item.bought) data.shopList.Add(item);
        // The count of records kept so far, as of the last one; an empty inventory leaves it as it was.
        if (items.Count > 0) Store.WriteInt(StoreKeys.WeapCount, data.shopList.Count);
        data.promo = MainMenu.mainMenu.promo;
        MainMenu.mainMenu.UpdateProfile();
        SaveRecordKeys.Save(data, Store, dailgift.daytoday);
        pending = Latest = data;
        if (Scene is { } scene) scene.AtEndOfFrame(write ??= Write);
        else Write();
    }

    /// <summary>Makes the save record's reader and writer ahead of the first sign-in and save (a worker does it as the game starts).</summary>
    public static void PrepareRecord() => JsonRecords.Prepare(typeof(SaveData));

    /// <summary>The record of the last save, written or about to be (null before the first).</summary>
    public SaveData? Latest { get; private set; }

    /// <summary>Writes a save taken and not yet written, now (before a fetched record takes its place).</summary>
    public void SaveIfPending() => Write();

    private SaveData? pending;
    private Action? write;
    private readonly SaveRecordText text = new();

    private void Write()
    {
        if (pending is not { } data) return;
        pending = null;
        Store.WriteText(StoreKeys.SaveData, text.Write(data));
        DBManager.dBManager.BUTTONFOR();
        Debug.Write("Saved");
        SaveWeapon.saveWeapon.Saved();
    }

    /// <summary>A record this long (some 6,000 items) leaves tens of megabytes of text and parse behind it.</summary>
    private const int BigRecordChars = 1 << 20;

    /// <summary>
    /// After a big record is loaded (sign-in, a fetched record) its texts are garbage at once: collected now, in
    /// the frame that already took the load, and the room they took handed back to the system, so the process
    /// does not stay as large as its biggest load.
    /// </summary>
    private void LetTheRecordGo()
    {
        if (Store.ReadText(StoreKeys.SaveData).Length < BigRecordChars) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Applies the stored record. Returns false when "SaveData" is not a valid record.</summary>
    public bool Loading()
    {
        var menu = MainMenu.mainMenu;
        var ranks = RankManager.rankManager;
        if (Store.ReadText(StoreKeys.SaveData).Length == 0)
        {
            ranks.autpan.Hide();
            ranks.inputnamepan.Show();
            ranks.blockimg2.Show();
            Debug.Write("check5");
            Store.WriteInt(StoreKeys.Dailyrew, 0);
            if (Store.ReadInt(StoreKeys.Politika) == 0) menu.policy.Show();
            dailgift.StartGetDayNow();
            menu.NameCheck();
            Store.WriteInt(StoreKeys.GoToTimer, 1);
            return true;
        }

        SaveData data;
        try
        {
            data = JsonRecords.Read<SaveData>(Store.ReadText(StoreKeys.SaveData));
            Check(data);
        }
        catch (FormatException e)
        {
            Debug.Write($"save record not loaded: {e.Message}");
            return false;
        }

        var inventory = content.Require<SaveWeapon>();
        if (inventory.Items.Count != 0)
        {
            Debug.Write("COUNT NOT NULL");
        }
        else
        {
            Restore(data, inventory);
        }
        menu.UpdateProfile();
        Debug.Write("check6");
        LetTheRecordGo();
        return true;
    }

    /// <summary>Entries the inventory and the promo list could not show (null where a text or an entry belongs).</summary>
    private static void Check(SaveData data)
    {
        if (data.shopList is null || data.promo is null) throw new FormatException("a list of the record is null");
        foreach (var item in data.shopList)
            if (item is null || item.SpriteName is null || item.type is null || item.weapName is null)
                throw new FormatException("an item of shopList is null or has a null text");
        foreach (var code in data.promo)
            if (code is null || code.name is null) throw new FormatException("an entry of promo is null or has a null name");
    }

    private void Restore(SaveData data, SaveWeapon inventory)
    {
        var menu = MainMenu.mainMenu;
        var ranks = RankManager.rankManager;
        menu.promo = data.promo;
        SaveRecordKeys.Load(data, Store);
        menu.StartCheckFortune();
        var reward = Store.ReadInt(StoreKeys.Dailyrew);
        if (Store.ReadInt(StoreKeys.Olday) != dailgift.daytoday && reward != DailyGiftController.RewardPaid && reward != 0)
        {
            Debug.Write("kek");
            Store.WriteInt(StoreKeys.Dailyrew, 0);
        }
        Debug.Write("check8");
        dailgift.StartGetDayNow();
        ranks.SetIcon(data.rank);
        ranks.Levels();

        inventory.Load(data.shopList);

        menu.WeapCount.Text = MainMenu.Num(Store.ReadInt(StoreKeys.WeapCount));
        Debug.Write("LOADED");
        menu.UpdateProfile();
        if (!menu.upinv.Active) menu.inventorypanel.Hide();
        Store.WriteInt(StoreKeys.GoToTimer, 1);
        if (Store.ReadInt(StoreKeys.Politika) == 0) menu.policy.Show();
        ranks.autpan.Hide();
    }

    /// <summary>Removes the old local shop file and resets the rank. Saves nothing.</summary>
    public void delete()
    {
        Platform.Device.DeleteDataFile("shop.wok");
        Store.WriteInt(StoreKeys.Rank, 0);
        Store.WriteInt(StoreKeys.Exp, 0);
    }
}
