
namespace Flagflow.Desktop;

/// <summary>Tells a CPU rasterizer from a GPU by the name GL gives its renderer.</summary>
public static class SoftwareRenderer
{
    private static readonly string[] Names =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "gdi generic",
        "microsoft basic render", "apple software renderer",
    };

    public static bool Is(string renderer)
    {
        foreach (var name in Names)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The quality to draw at on this renderer unless the player forced one.</summary>
    public static GraphicsQuality QualityFor(string renderer) => Is(renderer) ? GraphicsQuality.Low : GraphicsQuality.High;
}
