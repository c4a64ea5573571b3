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
        RecordDrop(kept: false);
        CLoseAll();
    }

    public void SaveKnife()
    {
        MainMenu.mainMenu.StartVideoCheck();
        SaveLoad.saveload.StartReklgamecheck();
        if (drop is { } kept) SaveWeapon.saveWeapon.Keep(kept.Entry, false);
        RecordDrop(kept: true);
        RatingPrompt();
        blockimage.Hide();
        CLoseAll();
    }

    /// <summary>Adds the decided drop to the player's history (an opening never decided leaves no line).</summary>
    private void RecordDrop(bool kept)
    {
        if (drop is not { } won) return;
        try
        {
            History.Append(new DropRecord(DropHistory.Stamp(stoppedAt), currentCase, nametemp, won.Entry.SpriteName, won.Tier?.Type ?? "", kept));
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

    /// <summary>Clears the strip and returns to the case list.</summary>
    public void CLoseAll()
    {
        sc.Destroychild();
        dropPan.Hide();
        leftpanblock.Hide();
        casesopen.Hide();
        caseslist.Show();
        upmenu.Show();
        opencase = false;
        scrollSpeed = -25;
        sc.scrollgo = false;
        wasPlayedDrop = false;
        sp.Position = fakescroll.Position;
        cross.Hide();
        dropcase.Hide();
        likegot = false;
        drop = null;
    }
}
