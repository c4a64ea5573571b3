namespace CaseRoll.Engine;

public enum FillFrom { Left, Bottom }

/// <summary>A picture (or a plain coloured rectangle when there is none) covering the node's rectangle.</summary>
public sealed class Image : Component
{
    public Picture? Picture { get; set; }

    /// <summary>Multiplies the picture's colours; the colour of the rectangle when there is no picture.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Part of the rectangle drawn, 0 to 1 (a progress bar).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }
    private float fill = 1f;

    public FillFrom FillFrom { get; set; } = FillFrom.Left;

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool KeepAspect { get; set; }

    /// <summary>Rounded corners of a plain rectangle, in canvas units.</summary>
    public float Corner { get; set; }

    /// <summary>A second colour that a plain rectangle fades to at its bottom edge.</summary>
    public Rgba? FadeTo { get; set; }

    /// <summary>Stops the pointer from reaching what lies behind.</summary>
    public bool BlocksPointer { get; set; } = true;
}
