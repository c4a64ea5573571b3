namespace CaseRoll.Engine.Raylib;

/// <summary>The characters every atlas starts with, before the game's own texts add theirs.</summary>
public static class CharacterRanges
{
    private static readonly (int From, int To)[] Base =
    {
        (0x20, 0x7E),     // ASCII
        (0xA0, 0xFF),     // Latin-1: German, French, Spanish, Portuguese
        (0x100, 0x17F),   // Latin Extended-A: Turkish
        (0x400, 0x45F),   // Cyrillic
        (0x600, 0x6FF),   // Arabic letters, digits and signs
        (0xFB50, 0xFDFF), // Arabic presentation forms A (the shaper's Persian and alef maksura forms)
        (0xFE70, 0xFEFC), // Arabic presentation forms B (what the shaper produces)
        (0x2010, 0x2027), // dashes, quotes, bullets, ellipsis
        (0x2030, 0x203A),
        (0x20A0, 0x20BF), // currency
        (0x2190, 0x2199), // arrows ↓
        (0x2713, 0x2718), // ✓ ✔ ✕ ✖
        (0x2605, 0x2606), // ★ ☆
        (0x25A0, 0x25CF), // squares, triangles, circles
        (0x3000, 0x303F), // CJK punctuation
        (0x3040, 0x30FF), // kana, for names typed in Japanese
        (0xFF01, 0xFF5E), // full-width forms
    };

    public static IEnumerable<int> All()
    {
        foreach (var (from, to) in Base)
            for (var c = from; c <= to; c++) yield return c;
    }
}
