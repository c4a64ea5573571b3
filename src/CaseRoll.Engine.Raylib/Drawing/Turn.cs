using Raylib_cs;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Turns what is drawn next about a window point: the game's angles are counter-clockwise as the player
/// sees them, raylib's clockwise, hence the minus. The point becomes the local origin.
/// </summary>
internal readonly struct Turn : IDisposable
{
    private readonly bool active;

    private Turn(bool active) => this.active = active;

    public bool Active => active;

    public static Turn About(ref float x, ref float y, float degrees)
    {
        if (MathF.Abs(degrees) < 0.01f) return default;
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0);
        Rlgl.Rotatef(-degrees, 0, 0, 1);
        x = 0;
        y = 0;
        return new Turn(true);
    }

    public void Dispose()
    {
        if (active) Rlgl.PopMatrix();
    }
}
