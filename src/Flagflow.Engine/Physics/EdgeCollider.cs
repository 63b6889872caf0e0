using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A chain of segments (lines and arcs), points in the object's frame (x, z).</summary>
public sealed class EdgeCollider : Collider
{
    public Vector2[] points = [];

    private protected override PhysicsShape Build(PhysicsBody body) => body.AddEdgeChain(points);
}
