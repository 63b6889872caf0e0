using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A rigid body in the level plane. Positions and velocities are read and written as 3-vectors with y = 0;
/// world x is the plane's first axis and world z its second. Yaw is in degrees, positive turning +z towards +x.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsShape> _shapes = new();
    private float? _mass;
    private bool _hasTarget;
    private AVector2 _targetPosition;
    private float _targetAngle;
    private int _fluidOwner = -1;

    internal PhysicsBody(PhysicsWorld world, Body body)
    {
        World = world;
        Aether = body;
        body.Tag = this;
        body.IgnoreGravity = true; // gravity is applied per body, scaled
    }

    public PhysicsWorld World { get; }
    internal Body Aether { get; }

    public IReadOnlyList<PhysicsShape> Shapes => _shapes;

    /// <summary>Whatever the caller wants to find again (the rigid-body component).</summary>
    public object? UserData { get; set; }

    public BodyKind Kind
    {
        get => Aether.BodyType switch { BodyType.Dynamic => BodyKind.Dynamic, BodyType.Kinematic => BodyKind.Kinematic, _ => BodyKind.Static };
        set
        {
            Aether.BodyType = value switch { BodyKind.Dynamic => BodyType.Dynamic, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
            RestoreMass();
        }
    }

    /// <summary>Mass of a dynamic body; until set, it follows from the shapes (density 1).</summary>
    public float Mass
    {
        get => Aether.Mass;
        set { _mass = value; RestoreMass(); }
    }

    public float LinearDamping { get => Aether.LinearDamping; set => Aether.LinearDamping = value; }
    public float AngularDamping { get => Aether.AngularDamping; set => Aether.AngularDamping = value; }

    /// <summary>Share of the world's gravity this body feels (0 for flags and borders).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Continuous collision for fast movers.</summary>
    public bool Continuous { get => Aether.IsBullet; set => Aether.IsBullet = value; }

    public Vector3 Position
    {
        get { AVector2 p = Aether.Position; return new Vector3(p.X, 0f, p.Y); }
    }

    public float Yaw => -Aether.Rotation * (180f / MathF.PI);

    public Vector3 Velocity
    {
        get { AVector2 v = Aether.LinearVelocity; return new Vector3(v.X, 0f, v.Y); }
        set => Aether.LinearVelocity = new AVector2(value.X, value.Z);
    }

    /// <summary>Yaw rate in degrees per second.</summary>
    public float YawVelocity
    {
        get => -Aether.AngularVelocity * (180f / MathF.PI);
        set => Aether.AngularVelocity = -value * (MathF.PI / 180f);
    }

    /// <summary>Balls that hit this body's particle colliders push it.</summary>
    public bool ParticleLink { get; set; }

    /// <summary>Places the body at once (no sweep, no push).</summary>
    public void SetPose(Vector3 position, float yawDegrees)
    {
        Aether.SetTransform(new AVector2(position.X, position.Z), -yawDegrees * (MathF.PI / 180f));
        _hasTarget = false;
    }

    /// <summary>
    /// Where a kinematic body should be at the end of the next step: it moves there with the matching
    /// velocity, so it pushes what it meets on the way.
    /// </summary>
    public void MoveTo(Vector3 position, float yawDegrees)
    {
        _targetPosition = new AVector2(position.X, position.Z);
        _targetAngle = -yawDegrees * (MathF.PI / 180f);
        _hasTarget = true;
    }

    public PhysicsShape AddBox(Vector2 size, Vector2 center = default, float angle = 0f)
    {
        float hx = size.X / 2f, hz = size.Y / 2f;
        return Add(PhysicsShapeKind.Box, [new(-hx, -hz), new(hx, -hz), new(hx, hz), new(-hx, hz)], 0f, center, angle);
    }

    public PhysicsShape AddCircle(float radius, Vector2 center = default) =>
        Add(PhysicsShapeKind.Circle, [Vector2.Zero], radius, center, 0f);

    /// <summary>A convex polygon, points in the shape's frame.</summary>
    public PhysicsShape AddPolygon(ReadOnlySpan<Vector2> points, Vector2 center = default, float angle = 0f)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least 3 points", nameof(points));
        return Add(PhysicsShapeKind.Polygon, points.ToArray(), 0f, center, angle);
    }

    /// <summary>A chain of segments (curves are made of these), points in the shape's frame.</summary>
    public PhysicsShape AddEdgeChain(ReadOnlySpan<Vector2> points, Vector2 center = default, float angle = 0f)
    {
        if (points.Length < 2) throw new ArgumentException("a chain needs at least 2 points", nameof(points));
        return Add(PhysicsShapeKind.EdgeChain, points.ToArray(), 0f, center, angle);
    }

    public void RemoveShape(PhysicsShape shape)
    {
        if (!_shapes.Remove(shape)) return;
        shape.Remove();
        RestoreMass();
    }

    private PhysicsShape Add(PhysicsShapeKind kind, Vector2[] points, float radius, Vector2 center, float angle)
    {
        var shape = new PhysicsShape(this, World.NextShapeId(), kind, points, radius, center, angle);
        _shapes.Add(shape);
        RestoreMass();
        return shape;
    }

    // Adding or moving fixtures recomputes the mass from density; an explicit mass wins.
    internal void RestoreMass()
    {
        if (_mass is float m && Aether.BodyType == BodyType.Dynamic && m > 0f) Aether.Mass = m;
    }

    internal int FluidOwner
    {
        get
        {
            if (_fluidOwner < 0) _fluidOwner = World.Fluid.AddOwner();
            return _fluidOwner;
        }
    }

    internal bool HasFluidOwner => _fluidOwner >= 0;

    internal void BeginStep(float dt, Vector2 gravity)
    {
        if (_hasTarget && Aether.BodyType == BodyType.Kinematic)
        {
            AVector2 p = Aether.Position;
            float da = _targetAngle - Aether.Rotation;
            Aether.LinearVelocity = new AVector2((_targetPosition.X - p.X) / dt, (_targetPosition.Y - p.Y) / dt);
            Aether.AngularVelocity = da / dt;
        }
        if (Aether.BodyType == BodyType.Dynamic && GravityScale != 0f && gravity != Vector2.Zero)
        {
            float m = Aether.Mass * GravityScale;
            Aether.ApplyForce(new AVector2(gravity.X * m, gravity.Y * m));
        }
    }

    internal void EndStep()
    {
        if (_hasTarget && Aether.BodyType == BodyType.Kinematic)
        {
            // Land exactly on the target, so a tween's last value is where the body rests.
            Aether.SetTransform(_targetPosition, _targetAngle);
        }
    }

    internal void AfterFluid()
    {
        if (_hasTarget && Aether.BodyType == BodyType.Kinematic)
        {
            Aether.LinearVelocity = AVector2.Zero;
            Aether.AngularVelocity = 0f;
            _hasTarget = false;
        }
    }

    internal void SyncFluidOwner()
    {
        if (_fluidOwner < 0) return;
        AVector2 p = Aether.Position, v = Aether.LinearVelocity, c = Aether.WorldCenter;
        World.Fluid.SetOwnerPose(_fluidOwner, p.X, p.Y, Aether.Rotation);
        World.Fluid.SetOwnerVelocity(_fluidOwner, v.X, v.Y, Aether.AngularVelocity, c.X, c.Y);
    }

    internal void ApplyFluidImpulse()
    {
        if (_fluidOwner < 0 || !ParticleLink || Aether.BodyType != BodyType.Dynamic) return;
        World.Fluid.GetOwnerImpulse(_fluidOwner, out float jx, out float jz, out float ja);
        if (jx == 0f && jz == 0f && ja == 0f) return;
        Aether.ApplyLinearImpulse(new AVector2(jx, jz));
        Aether.ApplyAngularImpulse(ja);
    }

    // A dynamic body that is barely moving reports exactly zero, so flags and borders never drift.
    internal void ApplyRestRule(float restSpeed, float restTurn)
    {
        if (Aether.BodyType != BodyType.Dynamic) return;
        AVector2 v = Aether.LinearVelocity;
        if (v.X * v.X + v.Y * v.Y < restSpeed * restSpeed && v != AVector2.Zero) Aether.LinearVelocity = AVector2.Zero;
        float w = Aether.AngularVelocity;
        if (MathF.Abs(w) < restTurn && w != 0f) Aether.AngularVelocity = 0f;
    }
}
