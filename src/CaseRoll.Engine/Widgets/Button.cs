namespace CaseRoll.Engine;

/// <summary>A pressable node: a press and a release on it fire <see cref="Clicked"/>.</summary>
public sealed class Button : Component
{
    public Signal Clicked { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>How much darker the node's picture is drawn while pressed.</summary>
    public float PressedShade { get; set; } = 0.8f;

    public float HoverShade { get; set; } = 0.92f;

    /// <summary>Does what a press and release would do.</summary>
    public void Press()
    {
        if (Interactable && Enabled) Clicked.Fire();
    }
}
