using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The inventory's select mode: a tap ticks a card instead of opening its sell panel; the bar counts the ticked
/// cards and what they sell for; "Sell selected" asks once and sells them all as one change and one save, paying
/// exactly what selling them one by one would. Items worth nothing cannot be sold, so they cannot be ticked either.
/// </summary>
public sealed class InventorySelection : Feature<SaveWeapon>
{
    private readonly HashSet<HolderItem> chosen = new(ReferenceEqualityComparer.Instance);

    public InventorySelection(SaveWeapon owner) : base(owner) { }

    public bool Active { get; private set; }

    public int Count => chosen.Count;

    /// <summary>What the ticked items sell for together.</summary>
    public long Total { get; private set; }

    public bool IsChosen(ItemCard card) => card is HolderItem h && chosen.Contains(h);

    public void Begin()
    {
        Active = true;
        Clear();
        Owner.ShowSelectBar(true);
    }

    public void End()
    {
        if (!Active) return;
        Active = false;
        Clear();
        Owner.confirmpan.Hide();
        Owner.ShowSelectBar(false);
    }

    /// <summary>A tap on a card in select mode: ticks it, or takes its tick off.</summary>
    public void Toggle(HolderItem card)
    {
        if (chosen.Remove(card)) Total -= HolderItem.SalePrice(card);
        else if (!Choose(card))
        {
            ButtonsAudio.buttonsAudio?.SoundError();
            return;
        }
        Changed();
    }

    /// <summary>Ticks every card the list shows now (its view, search and page), leaving the others as they are.</summary>
    public void SelectAllShown()
    {
        foreach (var card in Owner.cards.ShownCards)
            if (card is HolderItem h) Choose(h);
        Changed();
    }

    public void Clear()
    {
        chosen.Clear();
        Total = 0;
        Changed();
    }

    /// <summary>Cards that left the list leave the selection.</summary>
    internal void Forget(HolderItem card)
    {
        if (!chosen.Remove(card)) return;
        Total -= HolderItem.SalePrice(card);
        Changed();
    }

    /// <summary>"Sell selected": asks once, with the count and the total.</summary>
    public void Ask()
    {
        if (chosen.Count == 0) return;
        Owner.confirmtxt.Text = Sentence(chosen.Count == 1 ? "bulkSellAskOne" : "bulkSellAsk", chosen.Count, Total);
        Owner.confirmpan.Show();
    }

    public void Cancel() => Owner.confirmpan.Hide();

    /// <summary>
    /// Sells the ticked items, oldest first, as one change and one save. Each item pays and counts as a sale from its
    /// panel does: half its price in coins, its tier's experience, a rank step looked for, and another once the
    /// sale is saved; the items leave as that many saves one after another would leave them in the record.
    /// </summary>
    public void Sell()
    {
        Owner.confirmpan.Hide();
        var items = Owner.Items;
        // The cards follow the items: a card in the list shows an item still owned.
        var sold = Owner.itemHolderList.Where(c => chosen.Contains(c) && c.Record != null).ToList();
        if (sold.Count == 0) return;
        // The ticks go first: the cards leaving the list then have none to take off one by one.
        Clear();
        var ranks = RankManager.rankManager;
        var total = 0L;
        using (var change = items.Change())
        {
            for (var k = 0; k < sold.Count; k++)
            {
                var card = sold[k];
                Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + Rarity.Rate(card.type, 5, 10, 15, 20, 25, 30));
                var half = HolderItem.SalePrice(card);
                Wallet.Credit(half);
                total += half;
                ranks.Levels();
                // The step a sale's own save gives; the last one's comes with this change's save.
                if (k < sold.Count - 1) ranks.Levels();
            }
            // Every sale but the last was saved and the places closed up after it; the last one's save leaves its gap.
            change.RemoveAll(sold.Take(sold.Count - 1).Select(c => c.Record!).ToList());
            items.Renumber();
            Store.WriteInt(StoreKeys.WeapCount, items.Count);
            change.Remove(sold[^1].Record!);
        }
        ButtonsAudio.buttonsAudio?.SoundError();
        // The notice of one sale, or the one the case summary gives for several.
        MainMenu.mainMenu.Notify(sold.Count == 1
            ? sold[0].weapName + Say.Pick("itemSoldFor") + MainMenu.Num(total)
            : Say.Pick("dropsSoldFor").Replace("{0}", MainMenu.Num(sold.Count)).Replace("{1}", MainMenu.Num(total)));
        Owner.views.Refilter();
    }

    /// <summary>Ticks a card that can be sold (one worth something); false for one that cannot.</summary>
    private bool Choose(HolderItem card)
    {
        var half = HolderItem.SalePrice(card);
        if (half <= 0) return false;
        if (chosen.Add(card)) Total += half;
        return true;
    }

    private void Changed()
    {
        Owner.ShowSelection(chosen.Count, Total);
        Owner.cards.Rebind();
    }

    /// <summary>A sentence with the count in "{0}" and the coins in "{1}", grouped as the player's language groups digits.</summary>
    private string Sentence(string key, int count, long coins) =>
        Say.Extra(key).Replace("{0}", Grouped(count)).Replace("{1}", Grouped(coins));

    private string Grouped(long n) => Numbers.Grouped(n, Say.Extra("digitGroup"));
}
