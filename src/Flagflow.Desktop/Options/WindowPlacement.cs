
namespace Flagflow.Desktop;

/// <summary>
/// Where the window opens when the player did not say: the largest 9:16 window that fits the screen's free
/// area with a margin, centred on it, and never larger than the 1080 x 1920 canvas has any use for.
/// </summary>
public static class WindowPlacement
{
    public const int CanvasWidth = 1080, CanvasHeight = 1920;
    /// <summary>What a window manager's title bar takes above the window's client area, about.</summary>
    public const int TitleBar = 32;
    public const int MinHeight = 320;

    /// <summary>
    /// The window library tells the monitor's size but not what the desktop's panels take of it: keep a
    /// strip at the bottom free for a task bar.
    /// </summary>
    public static ScreenRect EstimatedWorkArea(ScreenRect monitor)
    {
        int reserve = Math.Max(40, (int)MathF.Round(monitor.Height * 0.05f));
        return monitor with { Height = Math.Max(1, monitor.Height - reserve) };
    }

    /// <summary>The window's client area for a screen whose free area is <paramref name="workArea"/>.</summary>
    public static ScreenRect Default(ScreenRect workArea)
    {
        int margin = Math.Max(16, (int)MathF.Round(workArea.Height * 0.04f));
        int availW = workArea.Width - 2 * margin, availH = workArea.Height - TitleBar - 2 * margin;
        int h = Math.Min(Math.Min(availH, availW * 16 / 9), CanvasHeight);
        h = Math.Max(h, MinHeight);
        int w = (int)MathF.Round(h * 9f / 16f);
        int x = workArea.X + (workArea.Width - w) / 2;
        int y = workArea.Y + TitleBar + (workArea.Height - TitleBar - h) / 2;
        // A screen too small even for the smallest window: keep the title bar on it.
        return new ScreenRect(Math.Max(workArea.X, x), Math.Max(workArea.Y + TitleBar, y), w, h);
    }
}
