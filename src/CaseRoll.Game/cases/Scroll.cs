using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Moves the case strip every frame while it runs.</summary>
public sealed class Scroll : GameBehaviour
{
    public static Scroll scroll = null!;

    public CaseScript cs = null!;
    public bool scrollgo;

    protected override void OnStart() => scroll = Publish(this, () => scroll = null!);

    /// <summary>Destroys every cell of the strip.</summary>
    public void Destroychild()
    {
        foreach (var cell in cs.sp.Children.Reverse().ToArray()) cell.Destroy();
    }

    protected override void OnFrame()
    {
        if (scrollgo) cs.strip.Move(DeltaTime);
    }
}
