
/*
 * Marks a table of window tests as skipped while it is constructed, unless GameProcess reports a
 * display or that one is required.
 */
namespace Flagflow.Desktop.Tests;

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasDisplay && !GameProcess.DisplayRequired)
            Skip = "No DISPLAY: window tests need an X display (e.g. Xvfb :99 and DISPLAY=:99); set FLAGFLOW_REQUIRE_DISPLAY=1 to fail instead.";
    }
}
