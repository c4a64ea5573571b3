namespace CaseRoll.Engine;

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>Text drawn inside the node's rectangle.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float Size { get; set; } = 24;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    /// <summary>Breaks long text into lines that fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the text until it fits the rectangle (long words in some languages).</summary>
    public bool Shrink { get; set; } = true;

    public bool Bold { get; set; }

    public bool BlocksPointer { get; set; }
}
