namespace Flagflow.Engine;

/// <summary>The drawing surface in pixels, the reference canvas the UI is laid out on, and the display settings a game asks for.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public bool NeverSleep { get; set; }
    public bool RunInBackground { get; set; }
    /// <summary>Height of the reference canvas in canvas units, whatever the pixel height: the game chooses it.</summary>
    public float CanvasHeight { get; init; } = 1080f;
    /// <summary>Width of the reference canvas for this screen's shape.</summary>
    public float CanvasWidth => Height <= 0 ? CanvasHeight : Width * CanvasHeight / Height;
}
