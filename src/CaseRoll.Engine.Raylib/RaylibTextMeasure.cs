namespace CaseRoll.Engine.Raylib;

/// <summary>Measures text with the window's fonts, exactly as text fields draw it.</summary>
public sealed class RaylibTextMeasure : ITextMeasure
{
    private readonly FontSet fonts;

    public RaylibTextMeasure(FontSet fonts) => this.fonts = fonts;

    public float Width(string text, float size) => fonts.Width(text, size);
}
