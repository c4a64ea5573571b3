namespace CaseRoll.Game;

/// <summary>Which items a contract takes, and the trade itself.</summary>
public sealed partial class ContractManager
{
    /// <summary>Pictures of items that are never traded.</summary>
    private static readonly HashSet<string> Keepsakes = Enumerable.Range(0, 10).Select(i => "medal_" + i)
        .Concat(Enumerable.Range(0, 12).Select(i => "sticker_" + i)).ToHashSet();

    /// <summary>
    /// Arcane items, medals and stickers stay out of contracts; so do StatTrack Common and Uncommon items, for
    /// which no contract has a result.
    /// </summary>
    public static bool Eligible(HolderItem card) =>
        card.type != "red" && !Keepsakes.Contains(card.SpriteName) && Results(card.type, card.stattrack) != null;

    /// <summary>The results ten items of a rarity and StatTrack flag can give, or null when they give none.</summary>
    public static int[]? Results(string type, bool stattrack) =>
        (stattrack ? ContractResults.StatTrack : ContractResults.Plain).TryGetValue(type, out var ids) ? ids : null;

    /// <summary>The trade control: the ten chosen items for one drawn from the contract's table.</summary>
    public void GoObmen()
    {
        var inventory = SaveWeapon.saveWeapon;
        var chosen = Chosen.Members.OfType<HolderItem>().ToList();
        if (chosen.Count != Needed) return;
        var sixth = chosen[5];
        var results = Results(chosen[3].type, sixth.stattrack);
        if (results is null) return; // nothing to give: the items stay where they are

        var id = sixth.itemID;
        var (tier, stat) = (sixth.type, sixth.stattrack);
        foreach (var card in LiveCards())
            if (card.List != Chosen && card.List != Inventory) card.List = Inventory;
        // The ten out and the result in are one change of the inventory, so one save.
        inventory.Trade(change =>
        {
            foreach (var card in chosen)
                if (card.Record is { } record) change.Remove(record);
            var r = Draws(tier, stat) is var n and > 0 ? Game.Random.Next(n) : 0;
            if (r < results.Length) ShowResult(inventory.SavingWeap3(results[r], id, stat));
        });

        contractdrop.Show();
        blockimage.SetParent(MainMenu.mainMenu.contrpan, index: 8);
        blockimage.Show();
        HolderItem.ShowMenuBlocks(MainMenu.mainMenu.Node, true);
        SaveLoad.saveload.Saving();
    }

    /// <summary>How many results the draw chooses among, by the inputs' rarity and StatTrack flag.</summary>
    private static int Draws(string tier, bool stat) => (tier, stat) switch
    {
        ("pink", false) => 20,
        ("simple" or "aqua", _) => 16,
        (_, false) => 10,
        ("pink", true) => 7,
        ("blue" or "purple", true) => 10,
        _ => 0,
    };

    /// <summary>The result panel's name and background (the picture, smoke and StatTrack text come with the result).</summary>
    private void ShowResult(InvWeapon won)
    {
        dropName.Text = won.weapName;
        if (Rarity.Of(won.type) is { } tier && Platform.Pictures.Single(tier.Background) is { } background) dropBack.Picture = background;
    }
}
