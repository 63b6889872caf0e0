using Flagflow.Engine.Fluid;
using System.Numerics;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A rigid body for its object. Kinematic and static bodies follow their transform (a tween moves the
/// transform; the body moves there in the next step with the matching velocity); dynamic bodies write their
/// pose back to the transform after each step.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f, _linearDamping, _angularDamping, _gravityScale = 1f;
    private CollisionDetectionMode _detection;
    private Vector3 _lastPosition;
    private float _lastYaw;

    internal PhysicsBody? Body { get; private set; }

    public BodyKind bodyType { get => _kind; set { _kind = value; if (Body is not null) Body.Kind = value; } }
    public float mass { get => _mass; set { _mass = value; if (Body is not null) Body.Mass = value; } }
    public float linearDamping { get => _linearDamping; set { _linearDamping = value; if (Body is not null) Body.LinearDamping = value; } }
    public float angularDamping { get => _angularDamping; set { _angularDamping = value; if (Body is not null) Body.AngularDamping = value; } }
    public float gravityScale { get => _gravityScale; set { _gravityScale = value; if (Body is not null) Body.GravityScale = value; } }

    public CollisionDetectionMode collisionDetection
    {
        get => _detection;
        set { _detection = value; if (Body is not null) Body.Continuous = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Velocity in the plane, y = 0.</summary>
    public Vector3 velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set { if (Body is not null) Body.Velocity = value with { Y = 0f }; }
    }

    protected internal override void OnEnable()
    {
        var system = PhysicsSystem.Of(Runtime);
        Vector3 p = Transform.Position;
        Body = system.World.CreateBody(_kind, p with { Y = 0f }, Transform.Yaw);
        Body.UserData = this;
        Body.Mass = _mass;
        Body.LinearDamping = _linearDamping;
        Body.AngularDamping = _angularDamping;
        Body.GravityScale = _gravityScale;
        Body.Continuous = _detection != CollisionDetectionMode.Discrete;
        Body.ParticleLink = Object.GetComponent<ParticleBodyLink>() is { IsActiveAndEnabled: true };
        _lastPosition = p; _lastYaw = Transform.Yaw;
        system.Rigidbodies.Add(this);
        // Colliders made before this body took bodies of their own: move them onto this one.
        foreach (Collider c in Object.GetComponentsInChildren<Collider>()) c.Rebuild();
    }

    protected internal override void OnDisable()
    {
        var system = PhysicsSystem.Of(Runtime);
        system.Rigidbodies.Remove(this);
        PhysicsBody? body = Body;
        Body = null;
        if (body is not null)
        {
            foreach (Collider c in Object.GetComponentsInChildren<Collider>()) c.Rebuild();
            system.World.DestroyBody(body);
        }
    }

    internal void PushPose()
    {
        if (Body is null) return;
        Vector3 p = Transform.Position;
        float yaw = Transform.Yaw;
        if (p == _lastPosition && yaw == _lastYaw) return;
        if (_kind == BodyKind.Kinematic) Body.MoveTo(p, UnwrapYaw(yaw));
        else Body.SetPose(p, yaw);
        _lastPosition = p; _lastYaw = yaw;
    }

    // Turn the short way from where the body is, so a kinematic turn never spins round.
    private float UnwrapYaw(float yaw)
    {
        float current = Body!.Yaw;
        float d = Euler.Wrap(yaw - current);
        if (d > 180f) d -= 360f;
        return current + d;
    }

    internal void PullPose()
    {
        if (Body is null || _kind != BodyKind.Dynamic) return;
        Vector3 p = Body.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        Transform.Rotation = Euler.FromYaw(Body.Yaw);
        _lastPosition = Transform.Position; _lastYaw = Transform.Yaw;
    }
}
