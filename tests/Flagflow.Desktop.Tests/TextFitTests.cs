
namespace Flagflow.Desktop.Tests;

public class TextFitTests
{
    /// <summary>Characters a tenth of the size wide... times ten: at size 10 each is 10 wide; a line's ink is the size high.</summary>
    private static TextFit.Result Fit(string text, float size, float min, float w, float h) =>
        TextFit.Fit(text, size, min, w, h,
            s => TextLayout.Wrap(text, w, (a, n) => n * s),
            (s, l) => l.Length * s,
            (s, n) => s + (n - 1) * s * 1.2f);

    [Theory]
    // text, size, min, box w x h, drawn size, lines, fits
    [InlineData("Replay", 10f, 6f, 80f, 12f, 10f, 1, true)]       // fits as it is
    [InlineData("Replay", 10f, 6f, 48f, 12f, 8f, 1, true)]        // shrinks until it fits on one line
    [InlineData("Replay now", 10f, 6f, 60f, 12f, 6f, 1, true)]    // a second line would not fit the height: shrink instead of wrap
    [InlineData("Replay now", 10f, 6f, 60f, 30f, 10f, 2, true)]   // a box tall enough for two lines wraps at full size
    [InlineData("Unbreakable", 10f, 8f, 60f, 40f, 8f, 2, false)]  // no size down to the minimum keeps the word whole
    public void A_label_keeps_its_size_when_it_fits_and_shrinks_to_its_minimum_otherwise(string text, float size, float min, float w, float h, float drawn, int lines, bool fits)
    {
        var r = Fit(text, size, min, w, h);
        Assert.Equal(fits, r.Fits);
        Assert.Equal(lines, r.Lines.Count);
        Assert.InRange(r.Size, drawn * 0.96f, drawn + 0.001f);
        Assert.True(r.Size >= min);
    }
}
