namespace Flagflow.Engine;

/// <summary>The drawing surface in pixels, and the settings a phone-born game asks of the display.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public bool NeverSleep { get; set; }
    public bool RunInBackground { get; set; }
    /// <summary>Width of the reference canvas (1920 units high) for this screen.</summary>
    public float CanvasWidth => Height <= 0 ? 1080f : Width * 1920f / Height;
    public const float CanvasHeight = 1920f;
}
