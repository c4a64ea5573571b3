using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests.Text;

public class ArabicShaperTests
{
    private static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    // ain initial, reh final, dad alone (reh does not join forward); alef alone, lam initial, kaf medial, lam final
    [InlineData("عرض الكل", "FECB FEAE FEBD 0020 FE8D FEDF FEDC FEDE")]
    // the language caption: beh starts a new join after reh, alef maksura final
    [InlineData("عربى", "FECB FEAE FE91 FEF0")]
    [InlineData("عربي", "FECB FEAE FE91 FEF2")]
    [InlineData("لا", "FEFB")]
    // lam-alef after a joining letter takes its final form
    [InlineData("سلام", "FEB3 FEFC FEE1")]
    [InlineData("أ", "FE83")]
    // hamza joins nothing
    [InlineData("ماء", "FEE3 FE8E FE80")]
    // vowel marks are left out and letters join across them
    [InlineData("مَرْحَبًا", "FEE3 FEAE FEA3 FE92 FE8E")]
    public void Letters_take_their_joined_forms(string text, string expected)
    {
        Assert.Equal(expected, Codes(ArabicShaper.Shape(text)));
    }

    [Theory]
    [InlineData("Show All")]
    [InlineData("Русский 日本語 한국어")]
    [InlineData("")]
    public void Text_without_arabic_is_untouched(string text)
    {
        Assert.Same(text, ArabicShaper.Shape(text));
        Assert.Same(text, LineShaping.ForDisplay(text));
    }

    [Fact]
    public void Arabic_line_is_drawn_right_to_left()
    {
        var visual = LineShaping.ForDisplay("عرض الكل");
        Assert.Equal("FEDE FEDC FEDF FE8D 0020 FEBD FEAE FECB", Codes(visual));
    }

    [Fact]
    public void Time_after_arabic_prefix_keeps_its_digit_order_at_the_left()
    {
        var visual = LineShaping.ForDisplay("الوقت لفتح الحرة: 01:30");
        var expected = "01:30 :" + Reverse(ArabicShaper.Shape("الحرة")) + " " + Reverse(ArabicShaper.Shape("لفتح"))
            + " " + Reverse(ArabicShaper.Shape("الوقت"));
        Assert.Equal(Codes(expected), Codes(visual));
        Assert.StartsWith("01:30", visual);
    }

    [Theory]
    // Latin words inside Arabic read left to right, and sit where the Arabic order puts them
    [InlineData("مرحبا Case Roll", "Case Roll <A>")]
    [InlineData("ربح 250 قطعة", "<C> 250 <B>")]
    // an Arabic word in an English line is reversed in place
    [InlineData("Play عربي now", "Play <D> now")]
    // brackets around Arabic mirror
    [InlineData("(عربي)", "(<D>)")]
    public void Mixed_lines_keep_latin_and_numbers_in_reading_order(string line, string pattern)
    {
        var words = new Dictionary<string, string>
        {
            ["<A>"] = "مرحبا", ["<B>"] = "ربح", ["<C>"] = "قطعة", ["<D>"] = "عربي",
        };
        var expected = pattern;
        foreach (var (k, v) in words) expected = expected.Replace(k, Reverse(ArabicShaper.Shape(v)));
        Assert.Equal(Codes(expected), Codes(LineShaping.ForDisplay(line)));
    }

    [Fact]
    public void Direction_follows_the_first_letter_with_one()
    {
        Assert.True(Bidi.IsRightToLeft("01:30 عرض"));
        Assert.False(Bidi.IsRightToLeft("Case عرض"));
        Assert.False(Bidi.IsRightToLeft("123"));
    }

    private static string Reverse(string s) => new(s.Reverse().ToArray());
}
