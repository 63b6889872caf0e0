using System.Numerics;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Scenes;

/// <summary>Outlines in the level plane (x, z), angles in degrees in the yaw sense (0 = +z, 90 = +x).</summary>
public static class PlaneShapes
{
    public static Vector2 OnCircle(Vector2 center, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return center + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }

    public static int Segments(float sweep, float stepDegrees) => Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / stepDegrees - 1e-4f));

    /// <summary>The closed outline of a curved band: along the outer edge, then back along the inner one.</summary>
    public static Vector2[] BandOutline(Vector2 center, float inner, float outer, float start, float sweep, float stepDegrees)
    {
        int n = Segments(sweep, stepDegrees);
        var pts = new Vector2[2 * (n + 1)];
        for (int i = 0; i <= n; i++)
        {
            var a = start + sweep * i / n;
            pts[i] = OnCircle(center, outer, a);
            pts[2 * n + 1 - i] = OnCircle(center, inner, a);
        }
        return pts;
    }

    /// <summary>A curved band cut into convex four-sided pieces.</summary>
    public static List<Vector2[]> BandPieces(Vector2 center, float inner, float outer, float start, float sweep, float stepDegrees)
    {
        int n = Segments(sweep, stepDegrees);
        var list = new List<Vector2[]>(n);
        for (int i = 0; i < n; i++)
        {
            var a0 = start + sweep * i / n;
            var a1 = start + sweep * (i + 1) / n;
            list.Add(new[] { OnCircle(center, inner, a0), OnCircle(center, outer, a0), OnCircle(center, outer, a1), OnCircle(center, inner, a1) });
        }
        return list;
    }

    /// <summary>A convex polygon grown outwards by <paramref name="margin"/> on every side (a span: an array read through a list interface runs code the runtime makes at start).</summary>
    public static Vector2[] Grow(ReadOnlySpan<Vector2> convex, float margin)
    {
        int n = convex.Length;
        float area = 0f;
        for (int i = 0; i < n; i++) { var a = convex[i]; var b = convex[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float side = area >= 0f ? 1f : -1f;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = convex[(i + n - 1) % n];
            var cur = convex[i];
            var next = convex[(i + 1) % n];
            var n1 = Outward(cur - prev, side);
            var n2 = Outward(next - cur, side);
            result[i] = cur + (n1 + n2) * (margin / (1f + Vector2.Dot(n1, n2)));
        }
        return result;
    }

    private static Vector2 Outward(Vector2 edge, float side) => Vector2.Normalize(new Vector2(edge.Y, -edge.X) * side);

    /// <summary>Every point of a piece's outline, for bounds and reach.</summary>
    public static Vector2[] Outline(DevicePart part, float wall) => part.IsArc
        ? BandOutline(part.Center, part.Radius - wall / 2f, part.Radius + wall / 2f, part.Start, part.Sweep, LevelSizes.ArcStepDegrees)
        : part.Points;
}
