namespace CaseRoll.Engine.Raylib;

/// <summary>One line ready to draw: its characters in drawing order (joined, left to right) and its width.</summary>
public readonly record struct LaidLine(string Visual, float Width);

/// <summary>Text laid out in a rectangle: the size it is drawn at and its lines.</summary>
public sealed class LaidText
{
    public float Size;
    public float LineHeight;
    public readonly List<LaidLine> Lines = new();
}

/// <summary>
/// Lays text out in a rectangle: wraps it into lines that fit the width, shrinks it until it fits when asked,
/// then joins and orders each line for drawing. Results are kept, since most labels stay the same.
/// </summary>
public sealed class TextLayout
{
    private const float SmallestSize = 6;
    private readonly FontSet fonts;
    private readonly Dictionary<Key, LaidText> cache = new();
    private readonly List<string> scratch = new();

    private readonly record struct Key(string Text, float Size, float Width, float Height, bool Wrap, bool Shrink, bool Bold);

    public TextLayout(FontSet fonts) => this.fonts = fonts;

    public LaidText Lay(string text, float size, float width, float height, bool wrap, bool shrink, bool bold)
    {
        var key = new Key(text, size, width, height, wrap, shrink, bold);
        if (cache.TryGetValue(key, out var laid)) return laid;
        if (cache.Count > 4096) cache.Clear();
        laid = new LaidText();
        var rtl = Bidi.IsRightToLeft(text);
        var s = size;
        while (true)
        {
            var whole = Break(text, s, width, wrap, bold);
            // Shrinking goes on until the text fits without cutting a word.
            if (!shrink || s <= SmallestSize || (whole && Fits(s, width, height, bold))) break;
            s = MathF.Max(SmallestSize, s * 0.92f);
        }
        laid.Size = s;
        laid.LineHeight = fonts.LineHeight * s;
        foreach (var line in scratch)
        {
            var visual = LineShaping.ForDisplay(line, rtl);
            laid.Lines.Add(new LaidLine(visual, fonts.Width(visual, s, bold)));
        }
        cache[key] = laid;
        return laid;
    }

    private bool Break(string text, float size, float width, bool wrap, bool bold)
    {
        scratch.Clear();
        var whole = true;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0) scratch.Add(paragraph);
            else whole &= LineBreaker.Wrap(paragraph, width, t => ShapedWidth(t, size, bold), scratch);
        }
        return whole;
    }

    private bool Fits(float size, float width, float height, bool bold)
    {
        if (scratch.Count * fonts.LineHeight * size > height + 0.5f) return false;
        foreach (var line in scratch)
            if (ShapedWidth(line, size, bold) > width + 0.5f) return false;
        return true;
    }

    // Joined Arabic letters are narrower than their lone forms, so lines are measured as they will be drawn.
    private float ShapedWidth(string logical, float size, bool bold) =>
        fonts.Width(ArabicShaper.NeedsShaping(logical) ? ArabicShaper.Shape(logical) : logical, size, bold);
}
