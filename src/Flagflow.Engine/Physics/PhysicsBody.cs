using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// One physics body and what the world keeps about it: the rigid body it stands for (none for a collider
/// standing on its own) and the pose it last took from or gave its transform. Others that move with the
/// bodies read its pose and motion and push it through the calls at the end.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Body body, Rigidbody? rigidbody, SceneObject obj)
    {
        Body = body;
        Rigidbody = rigidbody;
        Object = obj;
        body.Tag = this;
    }

    public readonly Body Body;
    public readonly Rigidbody? Rigidbody;
    public readonly SceneObject Object;
    public readonly List<Collider> Colliders = new();

    public BodyKind Kind => Rigidbody?.Kind ?? BodyKind.Static;

    /// <summary>The transform's pose as last read or written; a difference means the game moved it.</summary>
    public PlanePose Seen;

    /// <summary>The body's own pose when it was last written to the transform.</summary>
    public float WrittenX, WrittenZ, WrittenAngle;

    /// <summary>Where a kinematic body must end this step, and whether it moves at all.</summary>
    public PlanePose Target;
    public bool Following;

    /// <summary>
    /// The motion a kinematic body is given for this step. The library puts a body that moves slower than its
    /// sleep tolerance to sleep every half second and zeroes its velocity as it does, though the body goes on
    /// following its transform; what moves with it reads this instead.
    /// </summary>
    public float GivenVx, GivenVz, GivenTurn;

    public bool MassDirty = true;

    /// <summary>
    /// Half the narrowest width of its solid outline (0 when it has lines among it), and how far that outline
    /// reaches from its centre of mass: how far a step may carry it before it could pass through something.
    /// </summary>
    public float Thickness = float.PositiveInfinity, Reach;

    public void MarkWritten()
    {
        var p = Body.Position;
        WrittenX = p.X;
        WrittenZ = p.Y;
        WrittenAngle = Body.Rotation;
    }

    /// <summary>The body's origin in the plane and its angle (radians, counter-clockwise in x-z).</summary>
    public void GetPose(out float x, out float z, out float angle)
    {
        var p = Body.Position;
        x = p.X;
        z = p.Y;
        angle = Body.Rotation;
    }

    /// <summary>Velocity of the centre of mass, angular velocity, and where that centre is.</summary>
    public void GetMotion(out float vx, out float vz, out float angular, out float centerX, out float centerZ)
    {
        var c = Body.WorldCenter;
        if (Kind == BodyKind.Kinematic)
        {
            vx = GivenVx;
            vz = GivenVz;
            angular = GivenTurn;
        }
        else
        {
            var v = Body.LinearVelocity;
            vx = v.X;
            vz = v.Y;
            angular = Body.AngularVelocity;
        }
        centerX = c.X;
        centerZ = c.Y;
    }

    /// <summary>A push at the centre of mass (x, z) and a turn about it; only a dynamic body takes it.</summary>
    public void ApplyImpulse(float jx, float jz, float angular)
    {
        if (Kind != BodyKind.Dynamic) return;
        Body.ApplyLinearImpulse(new nkast.Aether.Physics2D.Common.Vector2(jx, jz));
        Body.ApplyAngularImpulse(angular);
    }
}
