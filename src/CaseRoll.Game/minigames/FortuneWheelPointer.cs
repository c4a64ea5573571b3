using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The wheel's pointer: ticks as each sector passes under it, two tones taking turns.</summary>
public sealed class FortuneWheelPointer : GameBehaviour
{
    public FortuneWheel wheel = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        // A wheel at rest that comes into view touches the pointer too: that is no tick.
        if (!wheel.turnedThisStep) return;
        switch (other.Node.Name)
        {
            case "pink1" or "superred" or "pink2" or "red":
                ButtonsAudio.buttonsAudio.Roulette();
                break;
            case "purple1" or "yellow1" or "purple2" or "yellow2":
                ButtonsAudio.buttonsAudio.Roulette2();
                break;
        }
    }
}
