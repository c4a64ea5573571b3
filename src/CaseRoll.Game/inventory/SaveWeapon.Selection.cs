using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The inventory's bar at the foot of the list: its worth, and the select mode that sells many items at once.</summary>
public sealed partial class SaveWeapon
{
    /// <summary>The bar's two faces: the worth with the Select button, and the select mode's count, total and controls.</summary>
    public Node worthbar = null!, selectbar = null!;
    /// <summary>The select mode's count ("12 selected") and the total the ticked items sell for.</summary>
    public Label selectcount = null!, selecttotal = null!;
    /// <summary>"Sell selected", shown while something is ticked.</summary>
    public Node sellselected = null!;
    /// <summary>The question asked before a bulk sale, and its text.</summary>
    public Node confirmpan = null!;
    public Label confirmtxt = null!;

    /// <summary>The ticked cards of the select mode.</summary>
    public InventorySelection selection => selectionFeature ??= new InventorySelection(this);
    private InventorySelection? selectionFeature;

    /// <summary>"Select": a tap now ticks a card.</summary>
    public void SelectMode() => selection.Begin();

    /// <summary>"Done": back to taps that open the sell panel; the ticks go.</summary>
    public void SelectDone() => selection.End();

    /// <summary>"Select all shown": every card the view, the search and the page show.</summary>
    public void SelectAllShown() => selection.SelectAllShown();

    /// <summary>"Clear": no card ticked.</summary>
    public void SelectClear() => selection.Clear();

    /// <summary>"Sell selected": asks once before selling.</summary>
    public void SellSelected() => selection.Ask();

    /// <summary>The question's Sell: sells every ticked item as one change.</summary>
    public void SellSelectedYes() => selection.Sell();

    public void SellSelectedNo() => selection.Cancel();

    internal void ShowSelectBar(bool selecting)
    {
        worthbar.Active = !selecting;
        selectbar.Active = selecting;
    }

    internal void ShowSelection(int count, long total)
    {
        selectcount.Text = Say.Extra("selectedCount").Replace("{0}", MainMenu.Num(count));
        selecttotal.Text = MainMenu.Num(total);
        sellselected.Active = count > 0;
    }
}
