using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A placement in the level plane as the physics sees it: world (x, z) and the physics angle, which is minus
/// the yaw in radians (a positive yaw turns +z towards +x, the physics turns +x towards +z).
/// </summary>
internal readonly record struct PlanePose(float X, float Z, float Angle)
{
    public static PlanePose Of(Transform t)
    {
        var p = t.Position;
        return new PlanePose(p.X, p.Z, AngleOf(t.Rotation));
    }

    /// <summary>The physics angle of a rotation, read from where it turns +z (pitch and roll are dropped).</summary>
    public static float AngleOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X == 0f && f.Z == 0f) return 0f;
        return -MathF.Atan2(f.X, f.Z);
    }

    /// <summary>The rotation about +y that has this physics angle.</summary>
    public static Quaternion RotationOf(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);

    /// <summary>An angle difference brought into (-pi, pi], so a follower turns the short way.</summary>
    public static float WrapPi(float a)
    {
        a %= 2f * MathF.PI;
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
