
namespace Flagflow.Engine.Physics;

/// <summary>Class-level physics queries on the current runtime's world, as gameplay code calls them.</summary>
public static class Physics
{
    /// <summary>
    /// Finds what lies under a ray on the level: the ray meets the plane y = 0 (within
    /// <paramref name="maxDistance"/>) and the point there is looked up among the colliders whose layer is in
    /// <paramref name="layerMask"/>.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        PhysicsWorld.Of(Runtime.Current).Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, ~0, out hit);
}
