namespace CaseRoll.Game;

/// <summary>What happens to the drop: sold at once for half its price, or kept in the inventory.</summary>
public sealed partial class CaseScript
{
    public void Sellknife()
    {
        var menu = MainMenu.mainMenu;
        menu.StartVideoCheck();
        Wallet.Credit(sellcost);
        blockimage.Hide();
        SaveLoad.saveload.StartReklgamecheck();
        RatingPrompt();
        menu.Notify(nametemp + Say.Pick("caseSoldFor") + MainMenu.Num(sellcost));
        SaveLoad.saveload.Saving();
        if (drop is { } won) RecordDrops(new[] { Line(won, currentCase, stoppedAt, kept: false) });
        BackToPreview();
    }

    public void SaveKnife()
    {
        MainMenu.mainMenu.StartVideoCheck();
        SaveLoad.saveload.StartReklgamecheck();
        if (drop is { } kept) SaveWeapon.saveWeapon.Keep(kept.Entry, false);
        if (drop is { } won) RecordDrops(new[] { Line(won, currentCase, stoppedAt, kept: true) });
        RatingPrompt();
        blockimage.Hide();
        BackToPreview();
    }

    /// <summary>
    /// The summary's decision on an opening of several cases: every drop sold or kept as if each were opened alone
    /// (its sale, its item, its line in the history), the items kept as one change of the inventory and the whole as one save.
    /// </summary>
    public void Decide(int caseNumber, IReadOnlyList<DecidedDrop> drops)
    {
        var menu = MainMenu.mainMenu;
        menu.StartVideoCheck();
        var sold = drops.Where(d => !d.Kept).ToList();
        var earned = sold.Sum(d => d.Drop.SalePrice);
        if (sold.Count > 0) Wallet.Credit(earned);
        var keeps = 0;
        using (Game.Items.Change())
        {
            foreach (var d in drops.Where(d => d.Kept))
            {
                SaveWeapon.saveWeapon.Keep(d.Drop.Entry, false);
                keeps++;
            }
        }
        // A keep alone gives the rank a step once its save is back: the change above gave one, each other keep its own.
        for (var k = 1; k < keeps; k++) RankManager.rankManager.Levels();
        SaveLoad.saveload.StartReklgamecheck();
        if (drops.Any(d => d.Drop.Entry.type is "pink" or "red")) likegot = Store.ReadInt(StoreKeys.Like) != 1 && !menu.pozhe;
        RatingPrompt();
        if (sold.Count == 1) menu.Notify(sold[0].Drop.Entry.weapName + Say.Pick("caseSoldFor") + MainMenu.Num(earned));
        else if (sold.Count > 1) menu.Notify(Say.Pick("dropsSoldFor").Replace("{0}", MainMenu.Num(sold.Count)).Replace("{1}", MainMenu.Num(earned)));
        SaveLoad.saveload.Saving();
        RecordDrops(drops.Select(d => Line(d.Drop, caseNumber, d.StoppedAt, d.Kept)).ToList());
        BackToPreview();
    }

    private DropRecord Line(Drop won, int caseNumber, DateTime at, bool kept) =>
        new(DropHistory.Stamp(at), caseNumber, won.Entry.weapName, won.Entry.SpriteName, won.Tier?.Type ?? "", kept, paid);

    /// <summary>Adds decided drops to the player's history in one write (an opening never decided leaves no line).</summary>
    private void RecordDrops(IReadOnlyList<DropRecord> lines)
    {
        try
        {
            History.Append(lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The history is the player's record, not the game's state: a full disk costs a line, not the drop.
            Debug.Write("drop history not written: " + e.Message);
        }
    }

    /// <summary>A pink or red drop may ask the player to rate the game, once the drop is sold or kept.</summary>
    private void RatingPrompt()
    {
        var menu = MainMenu.mainMenu;
        menu.fivestar.Active = likegot;
        menu.blockimage.Active = likegot;
    }

    /// <summary>
    /// After a drop is sold or kept: the strips are cleared and the player is back on the case's preview, its Open
    /// button ready to open the same case again.
    /// </summary>
    private void BackToPreview()
    {
        Clear();
        cross.Show();
        foreach (var button in casechoose.Casechoose.opencasesbut) button.Show();
    }

    /// <summary>Clears the strip and returns to the case list.</summary>
    public void CLoseAll()
    {
        Clear();
        casesopen.Hide();
        caseslist.Show();
        upmenu.Show();
        cross.Hide();
    }

    private void Clear()
    {
        sc.Destroychild();
        several.Clear();
        dropPan.Hide();
        leftpanblock.Hide();
        opencase = false;
        scrollSpeed = StripRun.FullSpeed;
        sc.scrollgo = false;
        wasPlayedDrop = false;
        stripbttn.Enabled = false;
        sp.Position = fakescroll.Position;
        dropcase.Hide();
        likegot = false;
        drop = null;
    }
}
