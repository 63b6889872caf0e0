using Flagflow.Engine;

namespace Flagflow.Desktop;

/// <summary>
/// Balls held by the desktop side for its own check scene and draw benchmark: positions in the x–z plane,
/// radii and packed RGBA colours (red in the lowest byte), drawn exactly like the fluid's balls.
/// </summary>
public sealed class BallCloud : Component
{
    public float[] X = Array.Empty<float>();
    public float[] Z = Array.Empty<float>();
    public float[] Radius = Array.Empty<float>();
    public uint[] Color = Array.Empty<uint>();
    public int Count;
}
