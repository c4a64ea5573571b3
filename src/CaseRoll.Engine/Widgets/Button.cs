namespace CaseRoll.Engine;

/// <summary>A pressable node: a press and a release on it fire <see cref="Clicked"/>.</summary>
public sealed class Button : Component
{
    public Signal Clicked { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Keys that press this button while no text field has the keyboard, when it is the topmost button with that
    /// key the pointer could press (Escape on a panel's close control, Enter on a confirmation's yes).
    /// </summary>
    public IReadOnlyList<Key> Shortcuts { get; set; } = Array.Empty<Key>();

    /// <summary>How much darker the node's picture is drawn while pressed (1 leaves it as it is).</summary>
    public float PressedShade { get; set; } = 0.78f;

    /// <summary>
    /// How the node's picture answers the pointer resting on it: above 1 it is lifted toward white (1.1 goes
    /// 10 % of the way, which shows on the darkest faces too), below 1 it is darkened, 1 leaves it as it is.
    /// </summary>
    public float HoverShade { get; set; } = 1.1f;

    /// <summary>How far, in canvas units, the face sinks in on every side while pressed.</summary>
    public float PressInset { get; set; } = 3;

    /// <summary>The colour of the node's picture for the pointer's state over it.</summary>
    public Rgba Face(Rgba color, bool hovered, bool pressed)
    {
        var shade = pressed ? PressedShade : hovered ? HoverShade : 1f;
        if (shade <= 1) return new Rgba(color.R * shade, color.G * shade, color.B * shade, color.A);
        var k = shade - 1;
        return new Rgba(color.R + (1 - color.R) * k, color.G + (1 - color.G) * k, color.B + (1 - color.B) * k, color.A);
    }

    /// <summary>Does what a press and release would do.</summary>
    public void Press()
    {
        if (Interactable && Enabled) Clicked.Fire();
    }
}
