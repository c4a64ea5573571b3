using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Which store keys the save record carries, and how each goes out and comes back, in the order loading
/// writes them. Most go straight across; four do not: "Roulette", "Like" and "Lastrekl" go out as 0 while
/// absent, `name2` goes out only while "AnotherName" is not empty and comes back only when the record has it,
/// and `today` goes out from the daily task's current day number and comes back into "olday".
/// </summary>
public static class SaveRecordKeys
{
    private sealed record Entry(string Key, Action<SaveData, KeyValueStore, int> Save, Action<SaveData, KeyValueStore> Load);

    private static readonly Entry[] Entries =
    {
        Number(StoreKeys.Rank, d => d.rank, (d, v) => d.rank = v),
        Number(StoreKeys.Exp, d => d.exp, (d, v) => d.exp = v),
        Number(StoreKeys.Coins, d => d.money, (d, v) => d.money = v),
        Text(StoreKeys.FortuneTime, d => d.fortunetimedata, (d, v) => d.fortunetimedata = v),
        Number(StoreKeys.CaseCount, d => d.cases, (d, v) => d.cases = v),
        Number(StoreKeys.WeapCount, d => d.weaps, (d, v) => d.weaps = v),
        Number(StoreKeys.Politika, d => d.politika, (d, v) => d.politika = v),
        Text(StoreKeys.Username, d => d.name, (d, v) => d.name = v),
        Number(StoreKeys.Roulette, d => d.roulette, (d, v) => d.roulette = v, zeroWhileAbsent: true),
        new(StoreKeys.AnotherName,
            (d, s, _) => d.name2 = s.ReadText(StoreKeys.AnotherName) is { Length: > 0 } chosen ? chosen : null,
            (d, s) => { if (d.name2 != null) s.WriteText(StoreKeys.AnotherName, d.name2); }),
        Number(StoreKeys.Like, d => d.like, (d, v) => d.like = v, zeroWhileAbsent: true),
        Number(StoreKeys.Lastrekl, d => d.lastrekl, (d, v) => d.lastrekl = v, zeroWhileAbsent: true),
        new(StoreKeys.Olday, (d, _, today) => d.today = today, (d, s) => s.WriteInt(StoreKeys.Olday, d.today)),
        Number(StoreKeys.Dailyrew, d => d.dailyrew, (d, v) => d.dailyrew = v),
    };

    /// <summary>The keys a load writes, in its order.</summary>
    public static IEnumerable<string> Keys => Entries.Select(e => e.Key);

    /// <summary>Fills the record's values from the store; <paramref name="today"/> is the daily task's day number.</summary>
    public static void Save(SaveData data, KeyValueStore store, int today)
    {
        foreach (var e in Entries) e.Save(data, store, today);
    }

    /// <summary>Writes the record's values back into the store (a missing text comes back empty).</summary>
    public static void Load(SaveData data, KeyValueStore store)
    {
        foreach (var e in Entries) e.Load(data, store);
    }

    private static Entry Number(string key, Func<SaveData, int> get, Action<SaveData, int> set, bool zeroWhileAbsent = false) =>
        new(key,
            (d, s, _) => set(d, zeroWhileAbsent && !s.Contains(key) ? 0 : s.ReadInt(key)),
            (d, s) => s.WriteInt(key, get(d)));

    private static Entry Text(string key, Func<SaveData, string?> get, Action<SaveData, string> set) =>
        new(key, (d, s, _) => set(d, s.ReadText(key)), (d, s) => s.WriteText(key, get(d) ?? ""));
}
