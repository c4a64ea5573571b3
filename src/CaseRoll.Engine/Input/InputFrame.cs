namespace CaseRoll.Engine;

public enum Key { Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, SelectAll, Copy, Paste, Cut }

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
