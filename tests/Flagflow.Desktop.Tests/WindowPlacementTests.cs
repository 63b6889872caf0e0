
namespace Flagflow.Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    // monitor, then the window's client area as x, y, w, h
    [InlineData(1366, 768, 503, 61, 359, 638)]   // the common laptop: the whole window (and its play button) on screen
    [InlineData(1920, 1080, 703, 73, 513, 912)]
    [InlineData(800, 600, 264, 54, 272, 484)]
    [InlineData(5120, 2880, 2020, 424, 1080, 1920)] // a big screen: no larger than the canvas needs
    [InlineData(600, 1600, 61, 351, 478, 849)]    // a tall narrow screen: the width decides
    public void The_default_window_is_the_largest_centred_9_16_that_fits_with_a_margin(int mw, int mh, int x, int y, int w, int h)
    {
        var work = WindowPlacement.EstimatedWorkArea(new ScreenRect(0, 0, mw, mh));
        var r = WindowPlacement.Default(work);
        Assert.Equal(new ScreenRect(x, y, w, h), r);
        Assert.InRange(r.Width * 16 - r.Height * 9, -9, 9);
        Assert.True(r.Y - WindowPlacement.TitleBar >= work.Y && r.Y + r.Height <= work.Y + work.Height, "the window with its title bar must fit the free area");
        Assert.True(r.X >= 0 && r.X + r.Width <= mw);
    }

    [Fact]
    public void A_second_monitor_places_the_window_on_itself()
    {
        var r = WindowPlacement.Default(new ScreenRect(1920, 0, 1366, 728));
        Assert.Equal(new ScreenRect(1920 + 503, 61, 359, 638), r);
    }
}
