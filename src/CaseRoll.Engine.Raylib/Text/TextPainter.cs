using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>
/// Draws text items: labels laid out in their rectangle (wrapped, shrunk, aligned, Arabic joined and right to
/// left), and text fields on one line with padding, selection, caret, and scrolling that keeps the caret in view.
/// </summary>
internal sealed class TextPainter
{
    private readonly FontSet fonts;
    private readonly TextLayout layout;
    private readonly GlyphRun run;
    private readonly Scissor scissor;
    private readonly Dictionary<(Vec2, Vec2), (float Scroll, int Frame)> scrolls = new();
    private readonly List<float> stops = new();
    private readonly List<(Vec2, Vec2)> stale = new();
    private readonly Dictionary<string, string> shownFields = new();
    private int frame;

    public TextPainter(FontSet fonts, TextLayout layout, Scissor scissor)
    {
        this.fonts = fonts;
        this.layout = layout;
        this.scissor = scissor;
        run = new GlyphRun(fonts);
    }

    /// <summary>Text fields carry padding or a caret or a selection; labels have none.</summary>
    public static bool IsField(DrawItem it) => it.PadLeft > 0 || it.PadRight > 0 || it.Caret >= 0 || it.SelectFrom != it.SelectTo;

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        // Fields not drawn for a while forget their scroll.
        stale.Clear();
        foreach (var (key, kept) in scrolls)
            if (frame - kept.Frame > 300) stale.Add(key);
        foreach (var key in stale) scrolls.Remove(key);
    }

    public void Draw(DrawItem it, Letterbox view, (int X, int Y, int W, int H)? clip)
    {
        if (IsField(it)) Field(it, view, clip);
        else Label(it, view);
    }

    private void Label(DrawItem it, Letterbox view)
    {
        if (it.Text.Length == 0 || it.FontSize <= 0) return;
        var k = view.Scale;
        var inner = MathF.Max(0, it.Size.X - it.PadLeft - it.PadRight);
        var laid = layout.Lay(it.Text, it.FontSize, inner, it.Size.Y, it.Wrap, it.Shrink, it.Bold);
        var block = laid.Lines.Count * laid.LineHeight;
        var top = it.VAlign switch
        {
            TextVAlign.Top => 0,
            TextVAlign.Bottom => it.Size.Y - block,
            _ => (it.Size.Y - block) / 2,
        };
        var x0 = view.X(it.Origin.X);
        var y0 = view.Y(it.Origin.Y);
        using var turn = Turn.About(ref x0, ref y0, it.Rotation);
        var color = it.Color.ToColor();
        var outlineColor = it.OutlineColor.WithAlpha(it.OutlineColor.A * it.Color.A).ToColor();
        for (var i = 0; i < laid.Lines.Count; i++)
        {
            var line = laid.Lines[i];
            var x = it.PadLeft + it.Align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => inner - line.Width,
                _ => (inner - line.Width) / 2,
            };
            var baseline = top + i * laid.LineHeight + fonts.Ascent * laid.Size;
            run.DrawOutlined(line.Visual, x0 + x * k, y0 + baseline * k, laid.Size * k, color, it.Bold, !turn.Active,
                it.OutlineWidth * k, outlineColor);
        }
    }

    private void Field(DrawItem it, Letterbox view, (int X, int Y, int W, int H)? clip)
    {
        var k = view.Scale;
        var size = it.FontSize;
        // A field not being edited (a placeholder above all) reads as a label does: Arabic joined and from the
        // right. While it is edited the text stays in the order typed, where the caret's stops are.
        var text = it.Caret < 0 && it.SelectFrom == it.SelectTo ? Shown(it.Text) : it.Text;
        var inner = MathF.Max(1, it.Size.X - it.PadLeft - it.PadRight);
        Stops(text, size);
        var width = stops[^1];

        var key = (it.Origin, it.Size);
        var scroll = scrolls.TryGetValue(key, out var kept) ? kept.Scroll : 0;
        float shift;
        if (width <= inner)
        {
            scroll = 0;
            shift = it.Align switch { TextAlign.Center => (inner - width) / 2, TextAlign.Right => inner - width, _ => 0 };
        }
        else
        {
            // Scroll no more than needed to keep the caret in view; the blinking caret's off half keeps the scroll.
            if (it.Caret >= 0)
            {
                var cx = stops[Math.Clamp(it.Caret, 0, text.Length)];
                if (cx - scroll > inner) scroll = cx - inner;
                if (cx < scroll) scroll = cx;
            }
            scroll = Math.Clamp(scroll, 0, width - inner);
            shift = -scroll;
        }
        scrolls[key] = (scroll, frame);

        var x0 = view.X(it.Origin.X);
        var y0 = view.Y(it.Origin.Y);
        var upright = MathF.Abs(it.Rotation) < 0.01f;
        if (upright)
        {
            // Text that scrolls stays inside the padded area (the caret may touch its right edge).
            var area = view.Pixels(new Box(it.Origin.X + it.PadLeft, it.Origin.Y, inner, it.Size.Y));
            area.W += (int)MathF.Ceiling(2 * k);
            scissor.Set(Scissor.Intersect(clip, area));
        }
        using var turn = Turn.About(ref x0, ref y0, it.Rotation);
        var lineBox = fonts.LineHeight * size;
        var top = (it.Size.Y - lineBox) / 2;
        var textX = it.PadLeft + shift;

        if (it.SelectFrom != it.SelectTo && it.SelectionColor.A > 0)
        {
            var from = stops[Math.Clamp(it.SelectFrom, 0, text.Length)];
            var to = stops[Math.Clamp(it.SelectTo, 0, text.Length)];
            RL.DrawRectangleRec(new Rectangle(x0 + (textX + from) * k, y0 + top * k, (to - from) * k, lineBox * k), it.SelectionColor.ToColor());
        }
        if (text.Length > 0)
            run.Draw(text, x0 + textX * k, y0 + (top + fonts.Ascent * size) * k, size * k, it.Color.ToColor(), false, upright);
        if (it.Caret >= 0)
        {
            var cx = x0 + (textX + stops[Math.Clamp(it.Caret, 0, text.Length)]) * k;
            if (upright) cx = MathF.Round(cx);
            RL.DrawRectangleRec(new Rectangle(cx, y0 + (top + lineBox * 0.08f) * k, MathF.Max(1, MathF.Round(1.5f * k)), lineBox * 0.84f * k),
                it.Color.ToColor());
        }
        if (upright) scissor.Set(clip);
    }

    private string Shown(string logical)
    {
        if (!LineShaping.Needed(logical)) return logical;
        if (shownFields.TryGetValue(logical, out var visual)) return visual;
        if (shownFields.Count > 256) shownFields.Clear();
        return shownFields[logical] = LineShaping.ForDisplay(logical);
    }

    /// <summary>The pen position before each UTF-16 index of the text (the second half of a pair shares the first's).</summary>
    private void Stops(string text, float size)
    {
        stops.Clear();
        float x = 0;
        for (var i = 0; i < text.Length; i++)
        {
            stops.Add(x);
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                stops.Add(x);
                x += fonts.Advance(char.ConvertToUtf32(text[i], text[i + 1]), size);
                i++;
                continue;
            }
            x += fonts.Advance(text[i], size);
        }
        stops.Add(x);
    }
}
