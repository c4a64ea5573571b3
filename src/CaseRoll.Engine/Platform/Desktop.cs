namespace CaseRoll.Engine;

/// <summary>The clipboard of the desktop (or a stand-in kept in memory).</summary>
public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>Measures text as the window draws it, so fields can place their caret.</summary>
public interface ITextMeasure
{
    float Width(string text, float size);
}

/// <summary>An estimate used without a window: wide glyphs for CJK, narrower for the rest.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Width(string text, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes())
            w += r.Value >= 0x2E80 ? size : size * 0.55f;
        return w;
    }
}
