using System.Numerics;

namespace Flagflow.Game.Scenes;

/// <summary>
/// One solid piece of a device in its own frame (x, z): a curved rim (centre, rim radius, start and sweep in
/// the yaw sense, 0 = +z) or a convex polygon. A polygon that is a plain rectangle senses with a single box.
/// </summary>
public sealed record DevicePart(bool IsArc, Vector2 Center, float Radius, float Start, float Sweep, Vector2[] Points, bool IsRectangle)
{
    public static DevicePart Arc(float radius, float start, float sweep, Vector2 center = default) =>
        new(true, center, radius, start, sweep, Array.Empty<Vector2>(), false);

    public static DevicePart Polygon(params Vector2[] points) => new(false, Vector2.Zero, 0f, 0f, 0f, points, false);

    /// <summary>A rectangle from (x0, z0) to (x1, z1).</summary>
    public static DevicePart Rectangle(float x0, float z0, float x1, float z1) =>
        new(false, Vector2.Zero, 0f, 0f, 0f, new[] { new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1) }, true);
}
