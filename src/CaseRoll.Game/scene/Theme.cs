/*
 * Holds the fixed colours and layout numbers that the Ui helpers and scene builders read while
 * creating widgets; StripBuilder repeats ContentArea's 120 and 64 as literals in its blocking
 * bars, so change them together.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The menu's colours and sizes.</summary>
public static class Theme
{
    public static readonly Rgba Background = Rgba.Hex("#14171f");
    public static readonly Rgba Bar = Rgba.Hex("#10131a");
    public static readonly Rgba TopBar = Rgba.Hex("#1a1e29");
    public static readonly Rgba Panel = Rgba.Hex("#1e2330");
    public static readonly Rgba Panel2 = Rgba.Hex("#272d3d");
    public static readonly Rgba Panel3 = Rgba.Hex("#30374a");
    public static readonly Rgba Accent = Rgba.Hex("#ff8a1f");
    public static readonly Rgba AccentDark = Rgba.Hex("#c96508");
    public static readonly Rgba Text = Rgba.Hex("#e8eaf0");
    public static readonly Rgba Muted = Rgba.Hex("#8a93a6");
    public static readonly Rgba Good = Rgba.Hex("#4cc26a");
    public static readonly Rgba Danger = Rgba.Hex("#e5484d");
    public static readonly Rgba Gold = Rgba.Hex("#f5c542");
    /// <summary>
    /// At alpha 0.78, about 22% of what lies behind still shows through.
    /// </summary>
    public static readonly Rgba Shade = new(0.03f, 0.04f, 0.06f, 0.78f);
    /// <summary>
    /// Fills the case strip and also its end fades, which blend in only because both use this one
    /// colour.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex("#14171f");
    public static readonly Rgba Shadow = new(0, 0, 0, 0.55f);

    /// <summary>
    /// Must stay const, because Ui.Panel uses it as a default parameter value.
    /// </summary>
    public const float Corner = 12;

    /// <summary>The canvas area right of the tab bar and below the top bar, where the tabs' panels go.</summary>
    public static readonly Box ContentArea = new(120, 64, 1160, 656);
}
