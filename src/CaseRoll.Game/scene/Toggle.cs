using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>An on/off switch drawn as a pill: the knob on the lit side, the state's word bold.</summary>
public sealed class Toggle : Component
{
    public Node knob = null!;
    public Image knobImage = null!;
    public Label on = null!, off = null!;
    public float knobLeft, knobRight;

    private bool? shown;

    /// <summary>Shows the switch's state; does nothing while it already shows it.</summary>
    public void Show(bool lit)
    {
        if (shown == lit) return;
        shown = lit;
        knob.Position = knob.Position with { X = lit ? knobLeft : knobRight };
        knobImage.Color = lit ? Theme.Good : Theme.Panel3;
        on.Color = lit ? Theme.Ink : Theme.Muted;
        on.Bold = lit;
        off.Color = lit ? Theme.Muted : Theme.Text;
        off.Bold = !lit;
    }

    public bool Lit => shown == true;
}
