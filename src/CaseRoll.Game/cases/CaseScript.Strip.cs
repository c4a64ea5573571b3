using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The strip's deceleration and its stop under the pointer, one fixed step at a time.</summary>
public sealed partial class CaseScript
{
    /// <summary>One fixed step of a running strip: slow it down, tick on each cell that passes, stop on the drop.</summary>
    private void StepStrip()
    {
        if (!opencase) return;
        cross.Hide();
        leftpanblock.Show();
        sc.scrollgo = true;
        if (strip.Step(Scene!) is { } cell)
        {
            if (scrollSpeed == 0) Stopped(cell);
            else if (!wasPlayed)
            {
                if (Store.ReadInt(StoreKeys.Sound) != 0 && ac[0] != null) _as.PlayOnce(ac[0]!);
                Index = cell.Node.Name;
                wasPlayed = true;
            }
            if (Index != cell.Node.Name) wasPlayed = false;
        }
        // Quick open: the strip has had its first moments of speed; the rest of the run comes at once.
        if (strip.QuickOpenDue && !wasPlayedDrop && Platform.Settings.QuickOpen) Skip();
    }

    /// <summary>
    /// A click on the running strip, or Space: it comes to rest at once on the cell where the whole run would have
    /// stopped (the steps still to come are run through, nothing is drawn again); then the drop is revealed as usual.
    /// </summary>
    public void Skip()
    {
        if (several.Running)
        {
            several.Skip();
            return;
        }
        if (!opencase || wasPlayedDrop) return;
        if (strip.Skip(Scene!) is { } cell) Stopped(cell);
    }

    private void Stopped(RayHit cell)
    {
        var node = cell.Node;
        stripbttn.Enabled = false;
        afterstat.Hide();
        foreach (var button in casechoose.Casechoose.opencasesbut) button.Show();
        dropcase.Show();
        dropPan.Show();
        // The drop is the value the cell carries: its catalogue entry and its slot's tier.
        var won = node.Get<StripCell>()?.Drop;
        drop = won;
        finalDrop.Picture = won is null ? null : Rarity.Named(MainMenu.mainMenu.shopSprite, won.Entry.SpriteName);
        weapNametxt.Text = won?.Entry.weapName ?? "";
        if (won is { Entry.type: "pink" or "red" }) likegot = Store.ReadInt(StoreKeys.Like) != 1 && !MainMenu.mainMenu.pozhe;
        sellcost = won?.SalePrice ?? 0;
        nametemp = won?.Entry.weapName ?? "";
        costtxt.Text = MainMenu.Num(sellcost);
        var wonTier = node.Get<StripCell>()?.Tier;
        if (temp == 0)
        {
            if (wonTier is { } tier)
            {
                Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + tier.DropExp);
                upSmoke.Picture = Rarity.Named(smokes, tier.UpGlow);
                downSmoke.Picture = Rarity.Named(smokes, tier.DownGlow);
            }
            RankManager.rankManager.Levels();
        }
        temp = 1;
        cross.Show();
        if (wasPlayedDrop) return;
        var clip = TierHue.IsRare(wonTier) && ac[2] != null ? ac[2] : ac[1];
        if (Store.ReadInt(StoreKeys.Sound) != 0 && clip != null) _as.PlayOnce(clip);
        reveal?.Begin(wonTier);
        hit2 = cell;
        stoppedAt = Platform.WallClock.Now;
        shop.Hide();
        savebttn.Show();
        sellbttn.Show();
        wasPlayedDrop = true;
        blockimage.SetParent(Scene!.Find("Canvas"), index: 13);
        blockimage.Show();
    }
}
