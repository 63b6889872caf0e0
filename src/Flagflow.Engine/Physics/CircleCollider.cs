using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>A disc in the object's x-z plane.</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;
    public Vector2 center;

    private protected override PhysicsShape Build(PhysicsBody body) => body.AddCircle(radius, center);
}
