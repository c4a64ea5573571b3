namespace CaseRoll.Game;

/// <summary>An owned item, as the inventory and the save record hold it. Its picture name is its identity.</summary>
public sealed class InvWeapon
{
    public int knifeID;
    public string SpriteName = "";
    public int knifePrice;
    public bool bought;
    public bool stattrack;
    public string type = "";
    public string weapName = "";

    /// <summary>This item's piece of the last save record's text (not part of the record).</summary>
    internal SaveRecordText.Piece? written;

    public InvWeapon() { }

    public InvWeapon(string NewName, int NewId, string Newtype, string newNameWeap, int newknifePrice, bool stat)
    {
        SpriteName = NewName;
        knifeID = NewId;
        type = Newtype;
        weapName = newNameWeap;
        knifePrice = newknifePrice;
        stattrack = stat;
    }
}

/// <summary>A catalogue entry of the shop.</summary>
public sealed class Knifes
{
    public int knifeID;
    public string SpriteName = "";
    public int knifePrice;
    public bool bought;
    public bool statrack;
    public string type = "";
    public string weapName = "";
}

/// <summary>A promo code the player has used.</summary>
public sealed class promolist
{
    public int boolean;
    public string name = "";

    public promolist() { }

    public promolist(string NewName, int NewId)
    {
        name = NewName;
        boolean = NewId;
    }
}
