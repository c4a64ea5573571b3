/*
 * Reads the drop log afresh on each opening and rebuilds the rows and the chart from it. Open
 * makes one pass through DropStats, which counts the tiers and keeps the last lines; just those
 * lines are then read again as whole records for Rows. Chart uses the counts of the entire log,
 * not of the rows listed. The nodes and labels are assigned from outside and must be set before
 * OnStart and Open run.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The drop history, opened from the profile: the latest drops, newest first, and a chart of the player's
/// drops per tier beside the share the odds of the cases they opened predict.
/// </summary>
public sealed class DropHistoryPanel : GameBehaviour
{
    public const int Shown = 100;
    public const float RowH = 64, TrackW = 178;

    public static DropHistoryPanel? dropHistoryPanel;

    public Node history = null!;
    /// <summary>The rows' container inside the list's scroll view.</summary>
    public Node list = null!;
    public Node empty = null!;
    public Label total = null!;
    /// <summary>Per tier slot: the player's bar and the odds' bar, with their figures.</summary>
    public Node[] mine = new Node[6], odds = new Node[6];
    public Label[] mineText = new Label[6], oddsText = new Label[6];
    /// <summary>Per tier slot: the chart row's tier name.</summary>
    public Label[] tierText = new Label[6];

    protected override void OnStart()
    {
        dropHistoryPanel = this;
        history.Hide();
    }

    public void Open()
    {
        var file = new DropHistory(Platform.DataFolder);
        // Both lookups give null because this panel shows neither prices nor the best drop; in
        // these figures Got therefore stays 0 and Best null.
        var figures = DropStats.Of(file.Lines(), _ => null, _ => null, latest: Shown);
        Rows(file.Records(figures.Latest));
        Chart(figures);
        history.Show();
        MainMenu.CloseDropDowns(Scene!);
    }

    public void Close() => history.Hide();

    private void Rows(IReadOnlyList<DropRecord> latest)
    {
        // Walks a copy, so destroying rows cannot disturb the loop.
        foreach (var row in list.Children.Reverse().ToArray()) row.Destroy();
        empty.Active = latest.Count == 0;
        var sprites = MainMenu.mainMenu.shopSprite;
        for (var i = 0; i < latest.Count; i++)
        {
            var drop = latest[i];
            var tier = Rarity.Of(drop.Tier);
            var color = TierHue.Of(tier);
            var row = list.Add(new Node("historyRow" + i) { Size = new(list.Size.X, RowH) });
            row.Add(new Image { Color = i % 2 == 0 ? Theme.Panel2 : Theme.Panel2.WithAlpha(0.55f), Corner = 8, BlocksPointer = false });
            Ui.Bar(row, "Tier", 0, 6, 6, RowH - 12, color);
            Ui.Picture(row, "Picture", 14, 4, 84, RowH - 8, Rarity.Named(sprites, drop.Picture));
            Ui.Text(row, "Item", 108, 4, 300, 30, drop.Item, 17, Theme.Text, bold: true).Wrap = false;
            Ui.Text(row, "TierName", 108, 34, 110, 26, Say.Tier(drop.Tier), 15, color, bold: true).Wrap = false;
            Ui.Text(row, "Case", 222, 34, 186, 26, Game.Content.Case(drop.Case)?.name ?? MainMenu.Num(drop.Case), 15, Theme.Muted).Wrap = false;
            Ui.Text(row, "Time", 410, 4, 130, 26, DropHistory.LocalTime(drop.Time), 13, Theme.Muted, TextAlign.Right).Wrap = false;
        }
        list.Get<ScrollView>()?.ScrollToStart();
        list.Parent?.Get<ScrollView>()?.ScrollToStart();
    }

    private void Chart(DropStats figures)
    {
        // Share builds a new array at each access, so it is taken once before the loop. Drops of
        // no known tier count as openings but fill no slot, so the shares can add up to less than
        // 1.
        var actual = figures.Share;
        var expected = figures.PredictedShare;
        total.Text = MainMenu.Num(figures.Openings);
        for (var s = 0; s < actual.Length; s++)
        {
            tierText[s].Text = Say.Tier(Rarity.All[s]);
            Bar(mine[s], mineText[s], actual[s]);
            Bar(odds[s], oddsText[s], expected[s]);
        }
    }

    private static void Bar(Node bar, Label text, double share)
    {
        // A share of 0.25 gives 44.5 of the 178 track. Shares under about 0.017 are held at width
        // 3 to stay visible, and a share of 0 hides the bar.
        bar.Size = bar.Size with { X = MathF.Max(3, (float)share * TrackW) };
        bar.Active = share > 0;
        text.Text = CaseOdds.Percent((decimal)Math.Round(share * 100, 3));
    }
}
