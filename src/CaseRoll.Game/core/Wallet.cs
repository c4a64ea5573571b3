using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The coin balance, kept in the store under "Coins". Every change of it goes through here; the caller
/// saves afterwards as its own step requires (some save at once, some after more changes).
/// </summary>
public sealed class Wallet
{
    private readonly KeyValueStore store;

    public Wallet(KeyValueStore store) => this.store = store;

    public int Coins => store.ReadInt(StoreKeys.Coins);

    /// <summary>Adds coins and returns the new balance.</summary>
    public int Credit(int amount) => Set(Coins + amount);

    /// <summary>Takes coins and returns the new balance (callers check the price first).</summary>
    public int Debit(int amount) => Set(Coins - amount);

    /// <summary>Puts the balance at a value: a loaded record's, or what a game left after its stakes.</summary>
    public int Set(int coins)
    {
        store.WriteInt(StoreKeys.Coins, coins);
        return coins;
    }
}
