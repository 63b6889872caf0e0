
namespace Flagflow.Desktop;

/// <summary>
/// A second account of left-button presses beside the window library's once-a-frame button state, read from
/// below it, so that a press released before the frame looked still counts (see <see cref="ShortClicks"/>).
/// </summary>
public interface IRawPresses : IDisposable
{
    /// <summary>Left presses since the last read, of those the game may count.</summary>
    /// <param name="overWindow">Whether the cursor is over the game's window now.</param>
    /// <param name="focused">Whether the game's window has the keyboard focus now.</param>
    int Read(bool overWindow, bool focused);
}

/// <summary>Which account of presses this system gives, for the game's window; null where there is none.</summary>
public static class RawPresses
{
    /// <param name="window">The window library's native handle of the game's window.</param>
    public static IRawPresses? Open(nint window)
    {
        if (OperatingSystem.IsWindows()) return Win32RawPresses.TryOpen(window);
        if (OperatingSystem.IsMacOS()) return MacPressCounter.TryOpen();
        if (OperatingSystem.IsLinux()) return X11RawPresses.TryOpen();
        return null;
    }
}
