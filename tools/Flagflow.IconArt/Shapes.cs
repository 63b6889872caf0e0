using System.Numerics;

namespace Flagflow.IconArt;

/// <summary>Signed distance functions of the few shapes the icon uses.</summary>
public static class Shapes
{
    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A rectangle from its centre and half sizes, with corners rounded by <paramref name="radius"/>.</summary>
    public static Func<float, float, float> RoundedBox(float cx, float cy, float hw, float hh, float radius) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    };

    /// <summary>A segment from a to b thickened to <paramref name="radius"/> (round ends).</summary>
    public static Func<float, float, float> Capsule(Vector2 a, Vector2 b, float radius) => (x, y) =>
    {
        var p = new Vector2(x, y) - a;
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - ab * t).Length() - radius;
    };

    /// <summary>A convex polygon, corners in either winding.</summary>
    public static Func<float, float, float> Polygon(params Vector2[] corners) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = true;
        float side = 0f;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var e = b - a;
            var w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (w - e * t).Length());
            float cross = e.X * w.Y - e.Y * w.X;
            if (side == 0f) side = MathF.Sign(cross);
            else if (MathF.Sign(cross) != side && cross != 0f) inside = false;
        }
        return inside ? -best : best;
    };

    /// <summary>The part of <paramref name="a"/> outside <paramref name="b"/>.</summary>
    public static Func<float, float, float> Minus(Func<float, float, float> a, Func<float, float, float> b) =>
        (x, y) => MathF.Max(a(x, y), -b(x, y));
}
