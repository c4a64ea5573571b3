using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The fortune wheel: a spin every three hours, paid by a rewarded video, for coins or an item.</summary>
public sealed partial class FortuneWheel : GameBehaviour
{
    public static FortuneWheel? fortuneWheel;

    public bool isSpin;
    public Node spinbut = null!, spinblock = null!;
}
