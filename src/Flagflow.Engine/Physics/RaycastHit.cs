using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>Where a ray met the level: the point (y = 0), the collider found there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Collider Collider, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}
