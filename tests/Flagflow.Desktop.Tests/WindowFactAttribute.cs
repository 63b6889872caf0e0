
namespace Flagflow.Desktop.Tests;

/// <summary>
/// A test that opens the game's window. Without a display it is skipped and says why, unless
/// FLAGFLOW_REQUIRE_DISPLAY=1 (as CI sets), where a missing display must fail instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay && !GameProcess.DisplayRequired)
            Skip = "No DISPLAY: window tests need an X display (e.g. Xvfb :99 and DISPLAY=:99); set FLAGFLOW_REQUIRE_DISPLAY=1 to fail instead.";
    }
}
