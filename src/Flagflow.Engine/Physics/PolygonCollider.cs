using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A convex polygon, points in the object's frame (x, z).</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] points = [];

    private protected override PhysicsShape Build(PhysicsBody body) => body.AddPolygon(points);
}
