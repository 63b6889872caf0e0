/*
 * Checks how the loading percentage is written, first by calling the formatter alone and then by
 * running the bar in a game. The cultures are clones of a named one with a number setting changed,
 * so the expected text does not hang on the machine's own settings. The second test sets the
 * culture on the Loading class, not on its game, and so puts the invariant one back when it ends.
 */
using System.Globalization;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

public class BootPercentTests
{
    private static CultureInfo Culture(string name, Action<NumberFormatInfo>? change = null)
    {
        // GetCultureInfo hands out a read-only instance whose number format refuses changes; the
        // clone can be changed.
        var c = (CultureInfo)CultureInfo.GetCultureInfo(name).Clone();
        change?.Invoke(c.NumberFormat);
        return c;
    }

    public static TheoryData<string, CultureInfo> Formats => new()
    {
        { "50%", Culture("en-US") },
        // The player's own pattern and a no-break space (drawn as a space) are kept.
        { "%50", Culture("en-US", f => f.PercentPositivePattern = 2) },
        { "50\u00A0%", Culture("en-US", f => { f.PercentPositivePattern = 1; f.PercentSymbol = "\u00A0%"; }) },
        // A sign the shipped fonts lack would draw as a box: the invariant form stands in.
        { string.Format(CultureInfo.InvariantCulture, "{0:P0}", 0.5f), Culture("en-US", f => f.PercentSymbol = "\u066A") },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void The_boot_percentage_follows_the_player_s_format_where_the_fonts_can_draw_it(string expected, CultureInfo culture)
    {
        using var g = new GameFixture();
        var glyphs = ShippedGlyphs.Of(Localization.Current);
        Assert.Equal(expected, Loading.PercentText(0.5f, culture, glyphs));
    }

    [Fact]
    public void The_bar_shows_the_culture_it_was_given_as_it_runs()
    {
        try
        {
            using var g = new GameFixture();
            Loading.PercentCulture = Culture("en-US", f => f.PercentPositivePattern = 2);
            var text = Engine.SceneObject.Find("LoadingText")!.GetComponent<Engine.UI.Text>()!;
            g.Host.RunSeconds(1f / 60f + 0.2f + 1.5f);
            // Pattern 2 puts the sign before the number, so a full bar reads %100 and not 100%.
            Assert.Equal("%100", text.Content);
        }
        finally { Loading.PercentCulture = CultureInfo.InvariantCulture; }
    }
}
