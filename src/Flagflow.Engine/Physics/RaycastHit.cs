using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>Where a ray met a shape: the point (y = 0), the distance along the ray and the shape.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, PhysicsShape Shape);
