namespace Flagflow.Engine.Physics;

/// <summary>What a collider's outline is made of.</summary>
internal enum ColliderShapeKind : byte
{
    None,
    /// <summary>A solid convex polygon (boxes too).</summary>
    Polygon,
    /// <summary>A solid disc around the one point.</summary>
    Circle,
    /// <summary>A line through the points, closed when looped.</summary>
    Chain,
}
