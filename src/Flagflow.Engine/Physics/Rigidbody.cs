using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagflow.Engine.Physics;

/// <summary>
/// Makes its object a body of the level plane. The colliders on the object and its children (down to the
/// next rigid body) are its outline. A dynamic body writes its pose to the transform after each step; a
/// kinematic one follows its transform; a static one stays where its transform puts it.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private CollisionDetection _detection = CollisionDetection.Discrete;
    private Vector2 _pendingVelocity;
    private float _pendingAngular;

    internal bool Live;
    internal PhysicsBody? Body;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            if (Body is null) return;
            Body.Body.BodyType = ToAether(value);
            Body.Seen = PlanePose.Of(Transform);
            Body.MarkWritten();
            Body.MassDirty = true;
        }
    }

    /// <summary>Mass of a dynamic body, shared out over its solid colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
            _mass = value;
            if (Body is not null) Body.MassDirty = true;
        }
    }

    /// <summary>Slows the body down in proportion to its speed (per second).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); if (Body is not null) Body.Body.LinearDamping = _linearDamping; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); if (Body is not null) Body.Body.AngularDamping = _angularDamping; }
    }

    /// <summary>How much of the level's gravity the body feels; flags and borders feel none.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Body is not null) Body.Body.IgnoreGravity = value != 1f; }
    }

    /// <summary>The body keeps its yaw whatever hits it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Body is not null) Body.Body.FixedRotation = value; }
    }

    public CollisionDetection CollisionDetection
    {
        get => _detection;
        set { _detection = value; if (Body is not null) Body.Body.IsBullet = value != CollisionDetection.Discrete; }
    }

    /// <summary>Velocity of the body's centre of mass in the plane: (x, 0, z).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (Body is null) return new Vector3(_pendingVelocity.X, 0f, _pendingVelocity.Y);
            var v = Body.Body.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }
        set
        {
            _pendingVelocity = new Vector2(value.X, value.Z);
            // A static body has no velocity, and a kinematic one takes its own from its transform.
            if (Body is not null && _kind == BodyKind.Dynamic) Body.Body.LinearVelocity = new AVector2(value.X, value.Z);
        }
    }

    /// <summary>Turn rate in degrees per second, positive in the yaw sense.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _pendingAngular : -Body.Body.AngularVelocity * Euler.Rad2Deg;
        set
        {
            _pendingAngular = value;
            if (Body is not null && _kind == BodyKind.Dynamic)
            {
                Body.Body.AngularVelocity = -value * Euler.Deg2Rad;
                if (value != 0f) Body.Body.Awake = true;
            }
        }
    }

    /// <summary>Gives the body a push at its centre of mass (x, z of <paramref name="impulse"/>).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null || _kind != BodyKind.Dynamic) return;
        Body.Body.ApplyLinearImpulse(new AVector2(impulse.X, impulse.Z));
    }

    /// <summary>The physics let the body fall asleep: it lies still until something wakes it.</summary>
    public bool IsSleeping => Body is not null && !Body.Body.Awake;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Of(Runtime).Unregister(this);
    protected internal override void OnDestroy() { if (Live) PhysicsWorld.Of(Runtime).Unregister(this); }

    protected internal override void OnCopied()
    {
        Live = false;
        Body = null;
    }

    internal static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Copies the settings onto a fresh physics body.</summary>
    internal void ApplyTo(Body body)
    {
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IgnoreGravity = _gravityScale != 1f;
        body.FixedRotation = _freezeRotation;
        body.IsBullet = _detection != CollisionDetection.Discrete;
        body.SleepingAllowed = true;
        if (_kind == BodyKind.Dynamic)
        {
            body.LinearVelocity = new AVector2(_pendingVelocity.X, _pendingVelocity.Y);
            body.AngularVelocity = -_pendingAngular * Euler.Deg2Rad;
        }
    }
}
