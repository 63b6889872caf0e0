using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A solid convex polygon through <see cref="Points"/> (local x, z), either winding.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    internal override void Describe(ColliderGeometry g)
    {
        if (Points.Length < 3) return;
        g.Kind = ColliderShapeKind.Polygon;
        g.Points.AddRange(Points.AsSpan());
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        Points = (Vector2[])Points.Clone();
    }
}
