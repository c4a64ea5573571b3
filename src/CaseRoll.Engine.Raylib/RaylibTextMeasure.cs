namespace CaseRoll.Engine.Raylib;

/// <summary>Measures text with the window's fonts, exactly as text fields draw it.</summary>
public sealed class RaylibTextMeasure : ITextMeasure
{
    private readonly FontSet fonts;

    public RaylibTextMeasure(FontSet fonts) => this.fonts = fonts;

    public float Width(string text, float size)
    {
        // A character typed for the first time gets its glyph with the next frame.
        fonts.Note(text);
        return fonts.Width(text, size);
    }
}
