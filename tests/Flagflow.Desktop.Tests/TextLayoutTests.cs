
/*
 * Checks where lines break by giving the wrapper a made-up measure of 10 units a character,
 * cutting the text at the start and length pairs it returns, and comparing the pieces with the
 * exact lines expected.
 */
namespace Flagflow.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is 10 units wide, so widths are easy to reason about.</summary>
    private static List<string> Wrap(string text, float width) =>
        TextLayout.Wrap(text, width, (s, n) => n * 10f).Select(l => text.Substring(l.Start, l.Length)).ToList();

    /// <summary>
    /// A line exactly as wide as the limit still fits: at 100, "Knock every" would be 110 and
    /// breaks, while "every flag" is 100 and stays whole. A width of zero leaves the text on one
    /// line.
    /// </summary>
    [Theory]
    [InlineData("Play", 1000f, new[] { "Play" })]
    [InlineData("Knock every flag", 100f, new[] { "Knock", "every flag" })]
    [InlineData("Knock every flag", 50f, new[] { "Knock", "every", "flag" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("Unbreakable", 40f, new[] { "Unbr", "eaka", "ble" })]
    [InlineData("敲倒所有旗帜", 40f, new[] { "敲倒所有", "旗帜" })]
    [InlineData("敲倒，所有旗帜", 30f, new[] { "敲倒，", "所有旗", "帜" })]
    [InlineData("Level 敲倒", 60f, new[] { "Level", "敲倒" })]
    [InlineData("Level 敲倒", 70f, new[] { "Level 敲", "倒" })]
    [InlineData("no width", 0f, new[] { "no width" })]
    public void Lines_break_at_spaces_between_cjk_characters_and_inside_overlong_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Wrap(text, width));
    }
}
