using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Several cases opened at once: a strip for each, stacked under one pointer line, each drawn from the case's odds
/// with a deceleration of its own. Each drop's experience comes as its strip stops; once all have stopped the
/// summary shows the drops to sell or keep.
/// </summary>
public sealed class MultiOpening : GameBehaviour
{
    /// <summary>The won cells glow this long before the summary comes up.</summary>
    public const double HoldSeconds = 0.6;

    public CaseScript cs = null!;
    /// <summary>The view over the case's preview while the strips run; a click on it (or Space) brings them all to rest.</summary>
    public Node view = null!;
    public Button skipbttn = null!;
    public Label title = null!;
    public MultiDrops summary = null!;
    /// <summary>A band for each strip there can be, the first <see cref="Count"/> of them in use.</summary>
    public StripBand[] bands = Array.Empty<StripBand>();
    /// <summary>Where the bands go for each count: by count, a band's place, its size and its cells' scale.</summary>
    public Func<int, int, (Vec2 At, float Scale)> placeOf = (_, _) => (Vec2.Zero, 1);

    private int caseNumber;
    private int stopped;
    private double allStoppedAt = -1;
    private string? lastTick;

    /// <summary>How many strips this opening runs.</summary>
    public int Count { get; private set; }

    /// <summary>From the charge until the summary's decision.</summary>
    public bool Running { get; private set; }

    /// <summary>Fills and starts a strip for each case (their decelerations and cells drawn strip by strip).</summary>
    public void Begin(int caseint, int count)
    {
        caseNumber = caseint;
        Count = Math.Min(count, bands.Length);
        stopped = 0;
        allStoppedAt = -1;
        lastTick = null;
        title.Text = casechoose.Casechoose.names[caseint] + " ×" + MainMenu.Num(Count);
        view.Show();
        cs.cross.Hide();
        cs.leftpanblock.Show();
        skipbttn.Enabled = true;
        for (var i = 0; i < bands.Length; i++)
        {
            var band = bands[i];
            band.Node.Active = i < Count;
            if (i >= Count) continue;
            var (at, scale) = placeOf(Count, i);
            band.Place(at, scale);
            band.Begin(StripRun.DrawVelocity(Game.Random));
            cs.FillStrip(band.Run.Cells, caseint);
            band.CellsDrawn();
        }
        Running = true;
    }

    protected override void OnFixedStep()
    {
        if (!Running) return;
        var quick = Platform.Settings.QuickOpen;
        // The first strip still running ticks for all of them, once for each cell that reaches its pointer.
        var ticker = Array.FindIndex(bands, 0, Count, b => b.Won == null);
        for (var i = 0; i < Count; i++)
        {
            var band = bands[i];
            if (band.Won != null) continue;
            band.Moving = true;
            var cell = band.Run.Step(Scene!);
            if (cell is { } hit && band.Run.Speed == 0) Stop(band, hit);
            else if (i == ticker && cell is { } passing && passing.Node.Name != lastTick)
            {
                lastTick = passing.Node.Name;
                if (Store.ReadInt(StoreKeys.Sound) != 0 && cs.ac[0] != null) cs._as.PlayOnce(cs.ac[0]!);
            }
            if (band.Won == null && quick && band.Run.QuickOpenDue) SkipBand(band);
        }
    }

    protected override void OnFrame()
    {
        if (!Running) return;
        for (var i = 0; i < Count; i++)
            if (bands[i] is { Moving: true, Won: null } band) band.Run.Move(DeltaTime);
        if (allStoppedAt >= 0 && !summary.Shown && Now - allStoppedAt >= HoldSeconds) OpenSummary();
    }

    /// <summary>Every strip still running comes to rest at once where its whole run would have stopped.</summary>
    public void Skip()
    {
        if (!Running) return;
        for (var i = 0; i < Count; i++)
            if (bands[i].Won == null) SkipBand(bands[i]);
    }

    private void SkipBand(StripBand band)
    {
        if (band.Run.Skip(Scene!) is { } cell) Stop(band, cell);
    }

    /// <summary>A strip has stopped: its drop's experience is credited as a single opening's is, and its cell glows.</summary>
    private void Stop(StripBand band, RayHit cell)
    {
        band.Won = cell;
        band.Moving = false;
        band.StoppedAt = Platform.WallClock.Now;
        var tier = cell.Node.Get<StripCell>()?.Tier;
        if (tier != null) Store.WriteInt(StoreKeys.Exp, Store.ReadInt(StoreKeys.Exp) + tier.DropExp);
        RankManager.rankManager.Levels();
        band.Glow(cell.Node, TierHue.Of(tier));
        if (++stopped < Count) return;
        skipbttn.Enabled = false;
        allStoppedAt = Now;
        var rare = false;
        for (var i = 0; i < Count; i++) rare |= TierHue.IsRare(bands[i].Won?.Node.Get<StripCell>()?.Tier);
        var clip = rare && cs.ac[2] != null ? cs.ac[2] : cs.ac[1];
        if (Store.ReadInt(StoreKeys.Sound) != 0 && clip != null) cs._as.PlayOnce(clip);
    }

    private void OpenSummary()
    {
        var drops = new List<(Drop, DateTime)>();
        for (var i = 0; i < Count; i++)
            if (bands[i].Won?.Node.Get<StripCell>()?.Drop is { } drop) drops.Add((drop, bands[i].StoppedAt));
        summary.Open(caseNumber, title.Text, drops);
    }

    /// <summary>Back to no strips: cells gone, view and summary hidden.</summary>
    public void Clear()
    {
        Running = false;
        skipbttn.Enabled = false;
        foreach (var band in bands) band.Clear();
        summary.Close();
        view.Hide();
        Count = 0;
    }
}
