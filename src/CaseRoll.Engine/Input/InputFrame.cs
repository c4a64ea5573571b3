namespace CaseRoll.Engine;

/// <summary>
/// Keys the game hears: a text field's editing keys (with Ctrl's select all, copy, paste, cut), and the keys a
/// button's shortcut can name (Space, F11, the letters and the digits).
/// </summary>
public enum Key
{
    Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, SelectAll, Copy, Paste, Cut,
    Space, F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>The keys by the names scripts give them ("Space", "Enter", "Escape", "F11", a letter, a digit).</summary>
public static class KeyNames
{
    /// <summary>The key a script names, or null for a name that is none of them.</summary>
    public static Key? Parse(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) return Key.A + (char.ToUpperInvariant(name[0]) - 'A');
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        return name switch { "Space" => Key.Space, "Enter" => Key.Enter, "Escape" => Key.Escape, "F11" => Key.F11, _ => null };
    }

    /// <summary>What pressing the key types into a field: a letter in lower case, a digit, a blank; else nothing.</summary>
    public static string Typed(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Space => " ",
        _ => "",
    };
}

/// <summary>What the player did during one frame, in canvas units.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new() { PointerKnown = false };

    /// <summary>Where the pointer is (meaningless when <see cref="PointerKnown"/> is false).</summary>
    public Vec2 Pointer { get; set; }

    public bool PointerKnown { get; set; } = true;

    /// <summary>The button went down during this frame.</summary>
    public bool Pressed { get; set; }

    /// <summary>The button went up during this frame.</summary>
    public bool Released { get; set; }

    /// <summary>The button is down at the end of the frame.</summary>
    public bool Held { get; set; }

    /// <summary>Wheel notches; positive moves content toward its start (wheel up).</summary>
    public float Wheel { get; set; }

    /// <summary>Characters typed, in order.</summary>
    public string Typed { get; set; } = "";

    public List<Key> Keys { get; } = new();

    public bool Shift { get; set; }

    /// <summary>Back to a frame in which nothing happened, so one object can serve every frame.</summary>
    internal void Reset()
    {
        Pointer = Vec2.Zero;
        PointerKnown = true;
        Pressed = Released = Held = Shift = false;
        Wheel = 0;
        Typed = "";
        Keys.Clear();
    }
}
