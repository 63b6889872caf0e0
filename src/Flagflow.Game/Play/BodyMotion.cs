using System.Numerics;

namespace Flagflow.Game.Play;

/// <summary>Whether a watched body counts as moving: two velocities are the same when their difference is below 1e-5 units per second.</summary>
public static class BodyMotion
{
    /// <summary>1e-10 in single precision, the squared length under which two vectors compare equal.</summary>
    public const float EqualSquaredDistance = 9.99999944e-11f;

    public static bool Moves(Vector3 velocity)
    {
        var d = velocity - Vector3.Zero;
        float sq = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        return !(sq < EqualSquaredDistance);
    }
}
