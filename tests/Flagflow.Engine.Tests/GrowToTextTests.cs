using Flagflow.Engine.UI;

namespace Flagflow.Engine.Tests;

public class GrowToTextTests
{
    /// <summary>Every character 10 units wide at any size; lines break at the width, 30 units a line.</summary>
    private sealed class TenPerChar : ITextMeasurer
    {
        public TextExtent Measure(string content, bool richText, float fontSize, float maxWidth)
        {
            int perLine = Math.Max(1, (int)(maxWidth / 10f));
            int lines = (content.Length + perLine - 1) / perLine;
            return new TextExtent(Math.Min(content.Length, perLine) * 10f, lines * 30f, lines);
        }
    }

    private static (GrowToText Grow, Image Back, UI.Text Text) Pill(TestRuntime t, bool fixedWidth)
    {
        t.Runtime.TextMeasurer = new TenPerChar();
        var go = new SceneObject(t.Runtime, "Pill");
        var back = go.AddComponent<Image>();
        back.Width = 300; back.Height = 50;
        var text = go.AddComponent<UI.Text>();
        text.Width = 200; text.Height = 40;
        var grow = go.AddComponent<GrowToText>();
        grow.PadX = 10; grow.PadY = 5; grow.MaxTextWidth = 400; grow.FixedWidth = fixedWidth;
        return (grow, back, text);
    }

    [Theory]
    // characters, fixed width, then the text's and the backing's width and number of lines
    [InlineData(10, false, 100f, 1)]   // a short text: a narrow pill
    [InlineData(60, false, 400f, 2)]   // wider than the most it may run: wraps, and the pill grows taller
    [InlineData(60, true, 200f, 3)]    // a fixed-width bubble only grows taller
    public void The_box_grows_with_its_text_in_width_up_to_its_limit_then_in_lines(int chars, bool fixedWidth, float textWidth, int lines)
    {
        using var t = new TestRuntime();
        var (grow, back, text) = Pill(t, fixedWidth);
        text.Content = new string('a', chars);
        grow.Fit();
        Assert.InRange(text.Width, textWidth, textWidth * 1.03f + 2f);
        Assert.InRange(text.Height, lines * 30f, lines * 30f * 1.05f + 2f);
        Assert.Equal(fixedWidth ? 300f : text.Width + 20f, back.Width, 3);
        Assert.Equal(text.Height + 10f, back.Height, 3);
    }

    [Fact]
    public void A_text_changed_later_refits_on_the_next_frame()
    {
        using var t = new TestRuntime();
        var (_, back, text) = Pill(t, fixedWidth: false);
        text.Content = "short";
        t.Host.Step();
        float before = back.Width;
        text.Content = "a good deal longer";
        t.Host.Step();
        Assert.True(back.Width > before + 100f, $"the pill stayed {back.Width} wide");
    }
}
