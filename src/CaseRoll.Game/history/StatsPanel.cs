/*
 * Works out the player's figures from the whole drop log at each opening and writes them into
 * labels assigned from outside. Open runs DropStats over the log, keeps the result in Shown, and
 * passes it to Figures, Cases, Best and Tiers before the panel is shown. Nothing refreshes while
 * the panel stays open, so later drops appear at the next Open. The case rows are rebuilt each
 * time, while the other labels are overwritten in place.
 */
using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The statistics panel ("stats"), opened from the profile: the player's figures worked out from the drop history
/// when it opens (<see cref="DropStats"/>), and the account's count of openings from the store beside them.
/// </summary>
public sealed class StatsPanel : GameBehaviour
{
    public const float CaseRowH = 34;

    public static StatsPanel? statsPanel;

    public Node stats = null!;
    public Label openings = null!, favourite = null!, spent = null!, got = null!, balance = null!, dry = null!, account = null!;
    /// <summary>The openings per case: the rows' container inside its scroll view.</summary>
    public Node perCase = null!;
    public Node empty = null!, best = null!;
    public Image bestBack = null!, bestPicture = null!;
    public Label bestName = null!, bestTier = null!, bestPrice = null!, bestDate = null!;
    /// <summary>Per tier slot: its name, the player's drops and the odds' prediction.</summary>
    public Label[] tierName = new Label[6], tierMine = new Label[6], tierOdds = new Label[6];

    /// <summary>The figures last shown.</summary>
    public DropStats? Shown { get; private set; }

    /// <summary>
    /// Set on waking, before any Open; the callback given to Publish clears the static reference
    /// again.
    /// </summary>
    protected override void OnWake() => statsPanel = Publish(this, () => statsPanel = null);

    protected override void OnStart() => stats.Hide();

    public void Open()
    {
        var history = new DropHistory(Platform.DataFolder);
        // The log is streamed line by line with catalogue prices looked up by picture. The record
        // callback runs once, after the pass, so a single line is read in full; it yields null if
        // that line no longer parses.
        var figures = Shown = DropStats.Of(history.Lines(), Game.Content.EntryFor,
            line => history.Records(new[] { line }).FirstOrDefault());
        Figures(figures);
        Cases(figures);
        Best(figures.Best, figures.BestPrice);
        Tiers(figures);
        stats.Show();
        MainMenu.CloseDropDowns(Scene!);
    }

    public void Close() => stats.Hide();

    private void Figures(DropStats f)
    {
        empty.Active = f.Openings == 0;
        openings.Text = MainMenu.Num(f.Openings);
        // Favourite is non-null only when PerCase has an entry, which makes index 0 valid here.
        favourite.Text = f.Favourite is { } c ? CaseName(c) + " (" + MainMenu.Num(f.PerCase[0].Times) + ")" : "—";
        spent.Text = MainMenu.Num(f.Spent);
        got.Text = MainMenu.Num(f.Got);
        balance.Text = (f.Balance > 0 ? "+" : "") + MainMenu.Num(f.Balance);
        balance.Color = f.Balance > 0 ? Theme.Good : f.Balance < 0 ? Theme.Danger : Theme.Text;
        dry.Text = MainMenu.Num(f.LongestDry);
        // The history is this computer's; the account counts every opening it ever made.
        var all = Store.ReadInt(StoreKeys.CaseCount);
        // Shown only when the store counts more than the log: 50 against 30 shows it, 30 against
        // 30 hides it.
        account.Node.Active = all > f.Openings;
        account.Text = Say.Extra("statsAccount").Replace("{0}", MainMenu.Num(all));
    }

    private void Cases(DropStats f)
    {
        foreach (var row in perCase.Children.Reverse().ToArray()) row.Destroy();
        var w = perCase.Size.X;
        for (var i = 0; i < f.PerCase.Count; i++)
        {
            // PerCase comes sorted by times opened, so row 0 is the favourite and takes the accent
            // colour below.
            var (number, times) = f.PerCase[i];
            var row = perCase.Add(new Node("statsCase" + i) { Size = new(w, CaseRowH) });
            row.Add(new Image { Color = i % 2 == 0 ? Theme.Panel3.WithAlpha(0.6f) : Rgba.Clear, Corner = 6, BlocksPointer = false });
            // The name ends at w - 98 and the count starts at w - 96, so the two columns do not
            // overlap; change these offsets together.
            Ui.Text(row, "Name", 12, 0, w - 110, CaseRowH, CaseName(number), 16, i == 0 ? Theme.Accent : Theme.Text).Wrap = false;
            Ui.Text(row, "Times", w - 96, 0, 84, CaseRowH, MainMenu.Num(times), 16, Theme.Text, TextAlign.Right, bold: true);
        }
        perCase.Parent?.Get<ScrollView>()?.ScrollToStart();
    }

    private void Best(DropRecord? drop, int price)
    {
        // Null before the first drop, or when the best line could not be read back; the block is
        // then hidden and its old texts stay untouched.
        best.Active = drop != null;
        if (drop is null) return;
        var tier = Rarity.Of(drop.Tier);
        // With an unknown tier or no background picture, the previous background remains.
        if (tier != null && Platform.Pictures.Single(tier.Background) is { } back) bestBack.Picture = back;
        bestPicture.Picture = Rarity.Named(MainMenu.mainMenu.shopSprite, drop.Picture);
        bestName.Text = drop.Item;
        bestTier.Text = Say.Tier(drop.Tier);
        bestTier.Color = TierHue.Of(tier);
        bestPrice.Text = MainMenu.Num(price);
        bestDate.Text = DropHistory.LocalTime(drop.Time);
    }

    private void Tiers(DropStats f)
    {
        // At least 1, because with no openings 0 / 0 would give NaN, and casting that to decimal
        // throws. With 40 openings, 3 drops of a tier read as 7.5 percent and a prediction of 3.2
        // as 8.
        var n = Math.Max(1, f.Openings);
        for (var s = 0; s < f.Tiers.Length; s++)
        {
            tierName[s].Text = Say.Tier(Rarity.All[s]);
            tierMine[s].Text = MainMenu.Num(f.Tiers[s]) + "  " + CaseOdds.Percent((decimal)Math.Round(100.0 * f.Tiers[s] / n, 3));
            tierOdds[s].Text = f.Predicted[s].ToString("0.0", CultureInfo.InvariantCulture) + "  " + CaseOdds.Percent((decimal)Math.Round(100 * f.Predicted[s] / n, 3));
        }
    }

    private string CaseName(int number) => Game.Content.Case(number)?.name ?? MainMenu.Num(number);
}
