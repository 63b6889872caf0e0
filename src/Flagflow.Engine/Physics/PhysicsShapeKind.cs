namespace Flagflow.Engine.Physics;

/// <summary>Collider geometry in the plane.</summary>
public enum PhysicsShapeKind
{
    Box,
    Circle,
    Polygon,
    EdgeChain,
}
