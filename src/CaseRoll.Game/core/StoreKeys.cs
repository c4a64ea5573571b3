namespace CaseRoll.Game;

/// <summary>Every key of the store the game uses, with what it holds. Code names a key only through this table.</summary>
public static class StoreKeys
{
    /// <summary>The save record as JSON text; absent or empty for a new player.</summary>
    public const string SaveData = "SaveData";

    /// <summary>The account: the device identifier in upper case.</summary>
    public const string GoogleId = "googleid";

    /// <summary>The name entered on the first run.</summary>
    public const string Username = "username";

    /// <summary>A name chosen later in the profile; shown instead of the first one while not empty.</summary>
    public const string AnotherName = "AnotherName";

    /// <summary>The coin balance; changed only through the wallet.</summary>
    public const string Coins = "Coins";

    /// <summary>Cases opened in all.</summary>
    public const string CaseCount = "CaseCount";

    /// <summary>Items in the inventory.</summary>
    public const string WeapCount = "WeapCount";

    /// <summary>Experience inside the current rank.</summary>
    public const string Exp = "Exp";

    /// <summary>The rank, 1 to 18 (0 before the first).</summary>
    public const string Rank = "Rank";

    /// <summary>Running total of the colour roulette's payouts.</summary>
    public const string Roulette = "Roulette";

    /// <summary>The server's time of the last fortune-wheel spin.</summary>
    public const string FortuneTime = "FortuneTime";

    /// <summary>Cases opened toward today's daily task; -1 once today's reward is paid.</summary>
    public const string Dailyrew = "Dailyrew";

    /// <summary>The day number the save record was written on, to tell a new day at load.</summary>
    public const string Olday = "olday";

    /// <summary>1 once the privacy policy is accepted.</summary>
    public const string Politika = "Politika";

    /// <summary>1 once the rate button has been used.</summary>
    public const string Like = "Like";

    /// <summary>Number of the last cross-promotion shown.</summary>
    public const string Lastrekl = "Lastrekl";

    /// <summary>The link of the current cross-promotion.</summary>
    public const string Reklbutton = "Reklbutton";

    /// <summary>Sent with every upload; nothing writes it.</summary>
    public const string LastSeen = "LastSeen";

    /// <summary>1 once the save record is loaded; gates the per-frame video timer.</summary>
    public const string GoToTimer = "GoToTimer";

    /// <summary>Time of the last rewarded video.</summary>
    public const string LastRewardAd = "LastRewardAd";

    /// <summary>The case a video pays for.</summary>
    public const string TempCase = "TempCase";

    /// <summary>Rewarded-video request state: 1 once a video has been asked for.</summary>
    public const string Cache2 = "cache2";

    /// <summary>1 while a rewarded video is loaded and ready.</summary>
    public const string Precache = "precache";

    /// <summary>1 sound on, 0 off.</summary>
    public const string Sound = "Sound";

    /// <summary>The interface language.</summary>
    public const string Language = "Language";

    /// <summary>Every key above, in the table's order.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        SaveData, GoogleId, Username, AnotherName, Coins, CaseCount, WeapCount, Exp, Rank, Roulette, FortuneTime, Dailyrew,
        Olday, Politika, Like, Lastrekl, Reklbutton, LastSeen, GoToTimer, LastRewardAd, TempCase, Cache2, Precache, Sound, Language,
    };
}
