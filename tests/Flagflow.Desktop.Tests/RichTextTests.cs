/*
 * Pins down the markup RichText accepts: colour tags split the text into coloured runs, known
 * style tags vanish, and unknown tags stay as text.
 */
using Flagflow.Engine;

namespace Flagflow.Desktop.Tests;

public class RichTextTests
{
    [Fact]
    public void Colour_tags_make_coloured_runs_and_nest()
    {
        var runs = RichText.Parse("Knock <color=#FF0000>every <color=#00FF00>green</color> red</color> flag");
        Assert.Equal(new[] { "Knock ", "every ", "green", " red", " flag" }, runs.Select(r => r.Text));
        // Closing the inner tag brings back the outer red; null marks text outside both tags.
        Assert.Equal(new Color?[] { null, Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#FF0000"), null }, runs.Select(r => r.Color));
    }

    /// <summary>
    /// A colour that cannot be read leaves its opening tag in the text, though the closing tag is
    /// still dropped.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> <size=40>big</size>", "Bold big")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<wave>x</wave>", "<wave>x</wave>")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("<color=red>x</color>", "x")]
    public void Style_tags_are_dropped_and_anything_else_stays_as_text(string markup, string plain)
    {
        Assert.Equal(plain, RichText.Strip(markup));
    }
}
