namespace Flagflow.Engine;

/// <summary>How a runtime starts: where player files go, the random seed, the wall clock, the screen and the canvas.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder for the preference store and other player files. Required: nothing is ever written to the working folder.</summary>
    public required string DataFolder { get; init; }
    public int? RandomSeed { get; init; }
    public IWallClock? WallClock { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    /// <summary>Height of the reference canvas the UI is laid out on; unset, one canvas unit is one pixel of the starting screen.</summary>
    public float? CanvasHeight { get; init; }
    /// <summary>How text is measured for widgets that size themselves to it; null estimates without fonts.</summary>
    public UI.ITextMeasurer? TextMeasurer { get; init; }
    /// <summary>The preference store writes from a thread of its own, once a frame, so no frame waits for a disk (see <see cref="Storage.PreferenceStore.EndFrame"/>).</summary>
    public bool WriteBehind { get; init; }
}
