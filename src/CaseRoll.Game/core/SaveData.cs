namespace CaseRoll.Game;

/// <summary>The save record: everything about a player that outlives a launch. Field order is the JSON key order.</summary>
public sealed class SaveData
{
    public List<InvWeapon> shopList = new();
    public List<promolist> promo = new();
    public int rank;
    public int exp;
    public int money;
    public int weaps;
    public int cases;
    public int dailyrew;
    public int today;
    public int roulette;
    public int like;
    public int lastrekl;
    public int politika;
    public string? name;
    public string? name2;
    public string? fortunetimedata;
}
