using System.Numerics;

namespace Flagflow.Desktop;

/// <summary>
/// A square picture the icons are painted into on the CPU, in a 256-unit design space whatever its pixel size.
/// Shapes are signed distances (negative inside) with a one-pixel ramp across their edge, so edges come out
/// smooth at any size, and the same shapes give the same pixels on every machine and with no window open: the
/// build paints the icons the game ships with this. Colours are kept straight (not premultiplied), white where
/// nothing is painted, as the mipmaps of a white icon want.
/// </summary>
public sealed class IconCanvas
{
    public const float DesignSize = 256f;

    private readonly float[] _rgba;
    private readonly float _scale;
    private Matrix3x2 _toDesign = Matrix3x2.Identity;
    private Matrix3x2 _fromDesign = Matrix3x2.Identity;

    public IconCanvas(int size)
    {
        Size = size;
        _scale = size / DesignSize;
        _rgba = new float[size * size * 4];
        for (int i = 0; i < _rgba.Length; i += 4) { _rgba[i] = 1f; _rgba[i + 1] = 1f; _rgba[i + 2] = 1f; }
    }

    public int Size { get; }

    /// <summary>While set, what is painted cuts its shape out of what is there instead of covering it.</summary>
    public bool Erasing { get; set; }

    /// <summary>Shapes after this are turned by <paramref name="degrees"/> (clockwise on screen) about (x, y).</summary>
    public void Turn(float x, float y, float degrees)
    {
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(x, y));
        _fromDesign = m * _fromDesign;
        Matrix3x2.Invert(_fromDesign, out _toDesign);
    }

    public void ResetTurn() { _fromDesign = Matrix3x2.Identity; _toDesign = Matrix3x2.Identity; }

    public void Circle(float x, float y, float r, Rgba c) =>
        Fill(x - r, y - r, x + r, y + r, p => Vector2.Distance(p, new Vector2(x, y)) - r, c);

    /// <summary>A rectangle; <paramref name="roundness"/> as raylib takes it: the corner radius over half the shorter side.</summary>
    public void Box(float x, float y, float w, float h, float roundness, Rgba c)
    {
        float r = MathF.Min(w, h) * 0.5f * Math.Clamp(roundness, 0f, 1f);
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        Fill(x, y, x + w, y + h, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, c);
    }

    /// <summary>The band between two radii from one angle to another (degrees, clockwise on screen from +x).</summary>
    public void Ring(float x, float y, float inner, float outer, float from, float to, Rgba c)
    {
        var centre = new Vector2(x, y);
        float span = to - from, mid = (inner + outer) / 2, half = (outer - inner) / 2;
        Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
        // A wedge of at most half a turn is two half-planes through the centre; a wider one is the outside of the rest.
        bool whole = span >= 360f, wide = span > 180f;
        var (a, b) = wide ? (Dir(to), Dir(from + 360f)) : (Dir(from), Dir(to));
        Fill(x - outer, y - outer, x + outer, y + outer, p =>
        {
            var d = p - centre;
            float band = MathF.Abs(d.Length() - mid) - half;
            if (whole) return band;
            float wedge = MathF.Max(-(a.X * d.Y - a.Y * d.X), b.X * d.Y - b.Y * d.X);
            return MathF.Max(band, wide ? -wedge : wedge);
        }, c);
    }

    /// <summary>A filled polygon (any winding, convex or not).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Rgba c)
    {
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var q in pts) { minX = MathF.Min(minX, q.X); minY = MathF.Min(minY, q.Y); maxX = MathF.Max(maxX, q.X); maxY = MathF.Max(maxY, q.Y); }
        Fill(minX, minY, maxX, maxY, p => PolygonDistance(pts, p), c);
    }

    /// <summary>A line <paramref name="thick"/> wide with round ends.</summary>
    public void Bar(Vector2 a, Vector2 b, float thick, Rgba c)
    {
        float r = thick / 2;
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Fill(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r, p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        }, c);
    }

    private static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var proj = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            d = MathF.Min(d, proj.LengthSquared());
            // Even-odd crossing count for inside or out.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>Paints one shape over the pixels its design-space box covers once turned, each by its own coverage.</summary>
    private void Fill(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Rgba colour)
    {
        // The box's corners where they land on the canvas, a pixel of margin for the edge's ramp.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x0, y1), new Vector2(x1, y1) })
        {
            var q = Vector2.Transform(corner, _fromDesign) * _scale;
            minX = MathF.Min(minX, q.X); minY = MathF.Min(minY, q.Y); maxX = MathF.Max(maxX, q.X); maxY = MathF.Max(maxY, q.Y);
        }
        int px0 = Math.Max(0, (int)MathF.Floor(minX) - 1), py0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int px1 = Math.Min(Size - 1, (int)MathF.Ceiling(maxX) + 1), py1 = Math.Min(Size - 1, (int)MathF.Ceiling(maxY) + 1);
        float pixel = 1f / _scale; // one pixel in design units
        for (int y = py0; y <= py1; y++)
            for (int x = px0; x <= px1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f) * pixel, _toDesign);
                float cover = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (cover <= 0f) continue;
                int i = (y * Size + x) * 4;
                if (Erasing) { _rgba[i + 3] *= 1f - cover; continue; }
                float a = colour.A * cover, da = _rgba[i + 3], oa = a + da * (1f - a);
                _rgba[i] = (colour.R * a + _rgba[i] * da * (1f - a)) / oa;
                _rgba[i + 1] = (colour.G * a + _rgba[i + 1] * da * (1f - a)) / oa;
                _rgba[i + 2] = (colour.B * a + _rgba[i + 2] * da * (1f - a)) / oa;
                _rgba[i + 3] = oa;
            }
    }

    /// <summary>Eight-bit RGBA, bottom row first: the row order of a render target, which the icons are drawn with.</summary>
    public void CopyTo(Span<byte> bytes)
    {
        for (int y = 0; y < Size; y++)
        {
            int from = (Size - 1 - y) * Size * 4, to = y * Size * 4;
            for (int k = 0; k < Size * 4; k++) bytes[to + k] = (byte)MathF.Round(Math.Clamp(_rgba[from + k], 0f, 1f) * 255f);
        }
    }

    /// <summary>The pixel at (x, y) from the top left, as stored: for tests and the window icon.</summary>
    public Rgba At(int x, int y)
    {
        int i = (y * Size + x) * 4;
        return new Rgba(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }
}

/// <summary>A straight (not premultiplied) colour with channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
