using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The achievements screen ("achievements"): all eighteen ranks with their picture and the experience each step
/// needs, the ranks held with the day each was reached (kept in "achievements.json"), and the way to the next
/// rank ("Gold 2 · 340 / 9000").
/// </summary>
public sealed class AchievementsPanel : GameBehaviour
{
    public const int Ranks = 18;

    public static AchievementsPanel? achievementsPanel;

    public Node achievements = null!;
    /// <summary>The way to the next rank: its text and bar.</summary>
    public Label next = null!;
    public Image nextBar = null!;
    /// <summary>One tile per rank (index 0 for rank 1): the tile, its state text, its bar's track and fill.</summary>
    public Node[] tiles = new Node[Ranks];
    public Label[] state = new Label[Ranks];
    public Node[] track = new Node[Ranks];
    public Image[] fill = new Image[Ranks];

    protected override void OnWake() => achievementsPanel = Publish(this, () => achievementsPanel = null);

    protected override void OnStart() => achievements.Hide();

    public void Open()
    {
        var rank = Math.Clamp(Store.ReadInt(StoreKeys.Rank), 1, Ranks);
        var exp = Store.ReadInt(StoreKeys.Exp);
        next.Text = rank < Ranks ? Progress(rank, exp) : RankManager.Names[Ranks] + " · " + Say.Extra("achievementsAll");
        nextBar.FillAmount = rank < Ranks ? Share(rank, exp) : 1;
        for (var k = 1; k <= Ranks; k++) Tile(k, rank, exp);
        achievements.Show();
        MainMenu.CloseDropDowns(Scene!);
    }

    public void Close() => achievements.Hide();

    /// <summary>The step to the next rank: its name, the experience gathered and what the step costs.</summary>
    public static string Progress(int rank, int exp) =>
        RankManager.Names[rank + 1] + " · " + MainMenu.Num(exp) + " / " + MainMenu.Num(RankManager.StepCost(rank));

    /// <summary>The experience each rank needs: what the step to it from the rank before costs (none for the first).</summary>
    public static int Needs(int rank) => rank <= 1 ? 0 : RankManager.StepCost(rank - 1);

    private static float Share(int rank, int exp) => Math.Clamp((float)exp / RankManager.StepCost(rank), 0, 1);

    private void Tile(int k, int rank, int exp)
    {
        var i = k - 1;
        var held = k <= rank;
        var coming = k == rank + 1;
        tiles[i].Child("Icon")!.Require<Image>().Color = held || coming ? Rgba.White : Rgba.White.WithAlpha(0.3f);
        tiles[i].Get<Image>()!.Color = held ? Theme.Panel3 : Theme.Panel2;
        tiles[i].Get<Outline>()!.Enabled = k == rank;
        track[i].Active = coming;
        if (coming)
        {
            fill[i].FillAmount = Share(rank, exp);
            state[i].Text = MainMenu.Num(exp) + " / " + MainMenu.Num(RankManager.StepCost(rank));
            state[i].Color = Theme.Text;
        }
        else if (held)
        {
            state[i].Text = Reached(k) is { } day ? Say.Extra("achievementReached").Replace("{0}", day) : Say.Extra("achievementHeld");
            state[i].Color = Theme.Good;
        }
        else
        {
            state[i].Text = Say.Extra("achievementLocked");
            state[i].Color = Theme.Muted;
        }
    }

    /// <summary>The day a rank was reached, in the player's own calendar; null for the first rank and for days not kept.</summary>
    private string? Reached(int k)
    {
        var ids = RankManager.rankManager.achiv;
        if (k < 2 || k - 2 >= ids.Count || Platform.Services.UnlockedAt(ids[k - 2]) is not { } at) return null;
        return at.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }
}
