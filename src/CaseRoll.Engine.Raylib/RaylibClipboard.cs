using RL = Raylib_cs.Raylib;

namespace CaseRoll.Engine.Raylib;

/// <summary>The desktop's clipboard, through the window (needs the window open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }
}
