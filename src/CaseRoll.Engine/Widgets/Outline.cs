namespace CaseRoll.Engine;

/// <summary>An outline drawn around the node's picture or text; switched on and off with <see cref="Component.Enabled"/>.</summary>
public sealed class Outline : Component
{
    public Rgba Color { get; set; } = Rgba.Black;
    public float Width { get; set; } = 3;
}
