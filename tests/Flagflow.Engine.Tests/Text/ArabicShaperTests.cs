using Flagflow.Engine.Text;

namespace Flagflow.Engine.Tests.Text;

public sealed class ArabicShaperTests
{
    // Expected glyphs written out from the Unicode Presentation Forms-B chart, left to right as drawn.
    [Theory]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")] // seen initial, lam-alef final, meem isolated after alef
    [InlineData("لا", "\uFEFB")]
    [InlineData("العربية", "\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D")]
    [InlineData("الإعدادات", "\uFE95\uFE8D\uFEA9\uFE8D\uFEAA\uFECB\uFEF9\uFE8D")] // lam-alef with hamza below
    [InlineData("قريبًا", "\uFE8E\uFE92\u064B\uFEF3\uFEAE\uFED7")] // the mark joins through and stays after its letter
    [InlineData("بـ", "\u0640\uFE91")] // tatweel makes the beh initial
    [InlineData("المستوى 12", "12 \uFEEF\uFEEE\uFE98\uFEB4\uFEE4\uFEDF\uFE8D")]
    [InlineData("اجمع 2,000 عملة", "\uFE94\uFEE0\uFEE4\uFECB 2,000 \uFECA\uFEE4\uFE9F\uFE8D")]
    [InlineData("تحميل 50%", "50% \uFEDE\uFEF4\uFEE4\uFEA4\uFE97")]
    [InlineData("اضغط Play", "Play \uFEC2\uFED0\uFEBF\uFE8D")]
    [InlineData("عدد (3)", "(3) \uFEA9\uFEAA\uFECB")] // brackets mirror in right-to-left text
    [InlineData("لا\nسلام", "\uFEFB\n\uFEE1\uFEFC\uFEB3")]
    [InlineData("Hi سلام!", "Hi \uFEE1\uFEFC\uFEB3!")] // left-to-right line with an Arabic word
    [InlineData("Level 3", "Level 3")]
    [InlineData("第12关", "第12关")]
    [InlineData("", "")]
    public void ToVisual_JoinsLettersAndLaysOutRightToLeft(string logical, string visual)
    {
        string result = ArabicShaper.ToVisual(logical);

        Assert.Equal(Hex(visual), Hex(result));
        if (logical == visual)
        {
            Assert.Same(logical, result);
        }
    }

    [Fact]
    public void ToVisual_LongTextGivesTheSameAsShortPieces()
    {
        // Past the stack buffer the shaper works in pooled arrays, which come back larger than asked.
        string logical = string.Concat(Enumerable.Repeat("سلام ", 100)) + "1";

        string result = ArabicShaper.ToVisual(logical);

        Assert.Equal(Hex("1" + string.Concat(Enumerable.Repeat(" \uFEE1\uFEFC\uFEB3", 100))), Hex(result));
    }

    [Theory]
    [InlineData("سلام", true)]
    [InlineData("Level \uFEFB", true)]
    [InlineData("Level 3", false)]
    [InlineData("中文", false)]
    [InlineData("١٢٣", false)]
    [InlineData("", false)]
    public void ContainsRtl_FindsRightToLeftLetters(string text, bool expected)
    {
        Assert.Equal(expected, ArabicShaper.ContainsRtl(text));
    }

    private static string Hex(string s) => string.Join(" ", s.Select(c => c < 128 ? c.ToString() : $"U+{(int)c:X4}"));
}
