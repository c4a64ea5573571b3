using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The pictures a case's strip draws from, one array per rarity.</summary>
public sealed class WScript
{
    public Picture[] simpleW = Array.Empty<Picture>();
    public Picture[] aquaW = Array.Empty<Picture>();
    public Picture[] blueW = Array.Empty<Picture>();
    public Picture[] fioletW = Array.Empty<Picture>();
    public Picture[] pinkW = Array.Empty<Picture>();
    public Picture[] redW = Array.Empty<Picture>();

    /// <summary>The array of a rarity slot (0 simple to 5 red).</summary>
    public Picture[] ForSlot(int slot) => slot switch
    {
        0 => simpleW, 1 => aquaW, 2 => blueW, 3 => fioletW, 4 => pinkW, 5 => redW,
        _ => Array.Empty<Picture>(),
    };
}
