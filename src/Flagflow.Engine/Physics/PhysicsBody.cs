using nkast.Aether.Physics2D.Dynamics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// One physics body and what the world keeps about it: the rigid body it stands for (none for a collider
/// standing on its own), the pose it last took from or gave its transform, and its place in the ball fluid.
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

    public bool MassDirty = true;
    public int FluidOwner = -1;
    public int LinkStamp;

    public void MarkWritten()
    {
        var p = Body.Position;
        WrittenX = p.X;
        WrittenZ = p.Y;
        WrittenAngle = Body.Rotation;
    }
}
