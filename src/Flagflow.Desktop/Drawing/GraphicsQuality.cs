
namespace Flagflow.Desktop;

/// <summary>
/// How much the drawing may cost. High is the full picture (4x multisampling, the soft shadow at half the
/// window); low is for software renderers, where every sample is paid for by the CPU.
/// </summary>
public enum GraphicsQuality
{
    Low,
    High,
}
