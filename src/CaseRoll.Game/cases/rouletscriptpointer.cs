using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>A pointer that clicks as colliders tagged "Right" or "Left" pass it.</summary>
public sealed class rouletscriptpointer : GameBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag == "Right") ButtonsAudio.buttonsAudio.Roulette();
        else if (other.Node.Tag == "Left") ButtonsAudio.buttonsAudio.Roulette2();
    }
}
