using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The colour roulette: stakes on orange, black or green, a spinning wheel of thirteen sectors.</summary>
public sealed partial class WheelScript : GameBehaviour
{
    public static WheelScript? wheelScript;

    /// <summary>The coins available on the panel: "Coins" minus the stakes placed since the last spin.</summary>
    public int balance;
    public Label balancetxt = null!;
    /// <summary>The cashback offered after the last spin.</summary>
    public int rewardcash;
    /// <summary>The cashback video was asked for.</summary>
    public bool rewvid;

    /// <summary>What a tab switch does to the panel: unspun stakes are dropped (and, opening it, the last result cleared).</summary>
    public void ResetForTab(bool opening) { }
}
