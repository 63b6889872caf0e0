namespace Flagflow.IconArt;

/// <summary>
/// A square RGBA picture painted with antialiased shapes given as signed distances (negative inside), in
/// units of the picture's side so one recipe serves every icon size.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _rgba;

    public Canvas(int size)
    {
        Size = size;
        _rgba = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Paints <paramref name="colour"/> over the picture wherever <paramref name="distance"/> is inside.</summary>
    public void Fill(Func<float, float, float> distance, Rgba colour) => Fill(distance, (_, _) => colour);

    /// <summary>Paints a colour that may vary over the picture (a gradient) wherever the shape is inside.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour)
    {
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) * pixel, v = (y + 0.5f) * pixel;
                // Coverage from the distance in pixels: a one-pixel ramp across the edge.
                float cover = Math.Clamp(0.5f - distance(u, v) / pixel, 0f, 1f);
                if (cover <= 0f) continue;
                var c = colour(u, v);
                Over((y * Size + x) * 4, c, c.A * cover);
            }
    }

    private void Over(int i, Rgba c, float a)
    {
        float da = _rgba[i + 3], oa = a + da * (1f - a);
        if (oa <= 0f) return;
        _rgba[i] = (c.R * a + _rgba[i] * da * (1f - a)) / oa;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * da * (1f - a)) / oa;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * da * (1f - a)) / oa;
        _rgba[i + 3] = oa;
    }

    /// <summary>Eight-bit RGBA rows, top row first.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        return bytes;
    }
}
