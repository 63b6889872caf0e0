using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A line through <see cref="Points"/> (local x, z), hit from both sides: curves and arcs are drawn as many
/// short segments. <see cref="Loop"/> closes it back to the first point. A line has no inside, so a point
/// query never finds it.
/// </summary>
public sealed class EdgeCollider : Collider
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
    public bool Loop { get; set; }

    internal override void Describe(ColliderGeometry g)
    {
        if (Points.Length < 2) return;
        g.Kind = ColliderShapeKind.Chain;
        g.Points.AddRange(Points.AsSpan());
        g.Loop = Loop && Points.Length >= 3;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        Points = (Vector2[])Points.Clone();
    }

    /// <summary>Points along a circular arc (angles in degrees, yaw sense: 0 is +z, 90 is +x), for <see cref="Points"/>.</summary>
    public static Vector2[] Arc(Vector2 center, float radius, float startDegrees, float sweepDegrees, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + sweepDegrees * i / segments) * Euler.Deg2Rad;
            pts[i] = center + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
        }
        return pts;
    }
}
