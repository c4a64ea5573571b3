using System.Text;

namespace CaseRoll.Engine;

/// <summary>
/// An editable line of text. Typing, deleting, pasting and cutting fire <see cref="Changed"/> with the new text;
/// a read-only field can still be selected and copied.
/// </summary>
public sealed class TextField : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Caret = Math.Min(Caret, text.Length);
            Anchor = Math.Min(Anchor, text.Length);
            KeepCaretInView();
        }
    }

    public string Placeholder { get; set; } = "";

    public float Size { get; set; } = 24;

    public Rgba Color { get; set; } = Rgba.White;

    public Rgba PlaceholderColor { get; set; } = new(1, 1, 1, 0.4f);

    public Rgba SelectionColor { get; set; } = new(0.3f, 0.55f, 1f, 0.5f);

    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>Space kept free left and right of the text.</summary>
    public float Padding { get; set; } = 10;

    public bool ReadOnly { get; set; }

    /// <summary>The most characters the field takes (0: no limit).</summary>
    public int MaxLength { get; set; }

    /// <summary>Which characters may be typed (null: any printable).</summary>
    public Func<Rune, bool>? Accepts { get; set; }

    public Signal<string> Changed { get; private set; } = new();

    /// <summary>Editing ended: Enter or Escape was pressed, or the field lost focus.</summary>
    public Signal<string> Submitted { get; private set; } = new();

    /// <summary>Caret position, in UTF-16 units of <see cref="Text"/>.</summary>
    public int Caret { get; internal set; }

    /// <summary>The other end of the selection (equal to <see cref="Caret"/> when nothing is selected).</summary>
    public int Anchor { get; internal set; }

    public bool HasSelection => Caret != Anchor;

    /// <summary>How far the text is moved left so that the caret stays in view, in canvas units (0 while it all fits).</summary>
    public float Scroll { get; private set; }

    public string SelectedText => HasSelection ? text[Math.Min(Caret, Anchor)..Math.Max(Caret, Anchor)] : "";

    public bool Focused => Scene?.Input.Focus == this;

    public void SelectAll()
    {
        Anchor = 0;
        Caret = text.Length;
        KeepCaretInView();
    }

    /// <summary>Sets the text as typing would, firing <see cref="Changed"/> when it differs.</summary>
    public void SetTextAsTyped(string value)
    {
        if (value == text) return;
        Text = value;
        Caret = Anchor = text.Length;
        KeepCaretInView();
        Changed.Fire(text);
    }

    internal void Type(string typed)
    {
        if (ReadOnly) return;
        var sb = new StringBuilder();
        foreach (var r in typed.EnumerateRunes())
            if (!Rune.IsControl(r) && (Accepts?.Invoke(r) ?? true)) sb.Append(r.ToString());
        if (sb.Length == 0) return;
        var insert = sb.ToString();
        var from = Math.Min(Caret, Anchor);
        var to = Math.Max(Caret, Anchor);
        var next = text[..from] + insert + text[to..];
        if (MaxLength > 0 && next.Length > MaxLength) return;
        text = next;
        Caret = Anchor = from + insert.Length;
        KeepCaretInView();
        Changed.Fire(text);
    }

    internal void Erase(bool forward)
    {
        if (ReadOnly) return;
        var from = Math.Min(Caret, Anchor);
        var to = Math.Max(Caret, Anchor);
        if (from == to)
        {
            if (forward && to < text.Length) to += Step(text, to, +1);
            else if (!forward && from > 0) from -= Step(text, from, -1);
            else return;
        }
        text = text[..from] + text[to..];
        Caret = Anchor = from;
        KeepCaretInView();
        Changed.Fire(text);
    }

    internal void MoveCaret(int to, bool extend)
    {
        Caret = Math.Clamp(to, 0, text.Length);
        if (!extend) Anchor = Caret;
        KeepCaretInView();
    }

    /// <summary>Scrolls no more than needed to keep the caret inside the padded width (text longer than the field).</summary>
    private void KeepCaretInView()
    {
        if (Scene?.Platform.TextMeasure is not { } measure) return;
        var room = MathF.Max(1, Node.Width - 2 * Padding);
        var width = measure.Width(text, Size);
        if (width <= room)
        {
            Scroll = 0;
            return;
        }
        var caret = measure.Width(text[..Caret], Size);
        if (caret - Scroll > room) Scroll = caret - room;
        if (caret < Scroll) Scroll = caret;
        Scroll = Math.Clamp(Scroll, 0, width - room);
    }

    internal void MoveCaretBy(int direction, bool extend)
    {
        if (!extend && HasSelection)
        {
            MoveCaret(direction < 0 ? Math.Min(Caret, Anchor) : Math.Max(Caret, Anchor), false);
            return;
        }
        var step = direction < 0 ? (Caret > 0 ? -Step(text, Caret, -1) : 0) : (Caret < text.Length ? Step(text, Caret, +1) : 0);
        MoveCaret(Caret + step, extend);
    }

    /// <summary>How many UTF-16 units one character spans from a position (surrogate pairs count as one character).</summary>
    private static int Step(string s, int at, int direction)
    {
        if (direction > 0) return char.IsHighSurrogate(s[at]) && at + 1 < s.Length ? 2 : 1;
        return at >= 2 && char.IsLowSurrogate(s[at - 1]) && char.IsHighSurrogate(s[at - 2]) ? 2 : 1;
    }
}
