using Raylib_cs;

namespace Flagflow.Desktop.Tests;

/// <summary>A PNG read into memory (raylib's image loader needs no window) with pixel queries for assertions.</summary>
public sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0 && img.Height > 0, $"{path} is not a readable image");
        var colors = Raylib.LoadImageColors(img);
        var pixels = new Color[img.Width * img.Height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var shot = new Screenshot(img.Width, img.Height, pixels);
        Raylib.UnloadImage(img);
        return shot;
    }

    /// <summary>
    /// In a picture 10 wide, pixel (3, 2) is at index 23. x must stay below Width, or the index
    /// falls in a later row.
    /// </summary>
    public Color At(int x, int y) => _pixels[y * Width + x];

    /// <summary>How many pixels differ from <paramref name="other"/>'s (of the same size) by more than <paramref name="tolerance"/> in a channel.</summary>
    public int CountDiffering(Screenshot other, int tolerance)
    {
        int off = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (p, q) = (At(x, y), other.At(x, y));
                if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance) off++;
            }
        return off;
    }

    /// <summary>
    /// Alpha is left out of the key, so colours that differ only in alpha count as one.
    /// </summary>
    public int DistinctColors => _pixels.Select(c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    /// <summary>Share of pixels that are the single most common colour.</summary>
    public double LargestColorShare => _pixels.GroupBy(c => (c.R << 16) | (c.G << 8) | c.B).Max(g => g.Count()) / (double)_pixels.Length;

    /// <summary>The pixels matching <paramref name="match"/> inside rows y0..y1, as (count, mean x).</summary>
    public (int Count, double MeanX, double MeanY) Find(Func<Color, bool> match, int y0 = 0, int y1 = -1)
    {
        // A negative y1 means down to the bottom. The row y1 itself is not searched.
        if (y1 < 0) y1 = Height;
        long n = 0; double sx = 0, sy = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!match(At(x, y))) continue;
                n++; sx += x; sy += y;
            }
        // With no match the means are NaN, not 0, which would look like a real position at the
        // edge.
        return ((int)n, n == 0 ? double.NaN : sx / n, n == 0 ? double.NaN : sy / n);
    }

    /// <summary>
    /// Engine channels are scaled by 255 to compare with bytes: 0.5 becomes 127.5, so a tolerance
    /// of 1 accepts 127 and 128. Alpha is not compared.
    /// </summary>
    public static bool Near(Color c, Flagflow.Engine.Color expected, int tolerance) =>
        Math.Abs(c.R - expected.R * 255) <= tolerance && Math.Abs(c.G - expected.G * 255) <= tolerance && Math.Abs(c.B - expected.B * 255) <= tolerance;
}
