using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Flagflow.Engine.Physics;

/// <summary>
/// A collider on a body: one Aether fixture, plus the ball-fluid shapes when balls should meet it.
/// Geometry is given in the shape's own frame, which sits at <see cref="LocalCenter"/> and
/// <see cref="LocalAngle"/> in the body's frame (both in the plane, x and z).
/// </summary>
public sealed class PhysicsShape
{
    private readonly Vector2[] _points;
    private readonly float _radius;
    private readonly List<int> _fluidShapes = new();
    private int _layer;
    private bool _trigger, _particleCollider;

    internal PhysicsShape(PhysicsBody body, int id, PhysicsShapeKind kind, Vector2[] points, float radius, Vector2 center, float angle)
    {
        Body = body; Id = id; Kind = kind; _points = points; _radius = radius;
        LocalCenter = center; LocalAngle = angle;
        Fixture = body.Aether.CreateFixture(BuildShape());
        Fixture.Tag = this;
        Layer = PhysicsLayers.Default;
    }

    public PhysicsBody Body { get; }

    /// <summary>Creation order within the world; ties between shapes are broken by it.</summary>
    public int Id { get; }

    public PhysicsShapeKind Kind { get; }
    public Vector2 LocalCenter { get; private set; }
    public float LocalAngle { get; private set; }
    internal Fixture Fixture { get; private set; }

    /// <summary>Tag of the object that owns the collider.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Whatever the caller wants to find again from a contact or a ray hit (the collider component).</summary>
    public object? UserData { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= 32u) throw new ArgumentOutOfRangeException(nameof(value));
            _layer = value;
            Fixture.CollisionCategories = (Category)(1 << value);
        }
    }

    /// <summary>A trigger senses overlaps and pushes nothing; balls pass through it.</summary>
    public bool IsTrigger
    {
        get => _trigger;
        set
        {
            _trigger = value;
            Fixture.IsSensor = value;
            RefreshFluid();
        }
    }

    /// <summary>Balls collide with this shape.</summary>
    public bool ParticleCollider
    {
        get => _particleCollider;
        set
        {
            if (_particleCollider == value) return;
            _particleCollider = value;
            RefreshFluid();
        }
    }

    internal bool Removed { get; private set; }

    /// <summary>Moves the shape within its body (a child collider turned or slid on its own).</summary>
    public void SetLocalPose(Vector2 center, float angle)
    {
        if (center == LocalCenter && angle == LocalAngle) return;
        LocalCenter = center; LocalAngle = angle;
        Body.Aether.Remove(Fixture);
        var f = Body.Aether.CreateFixture(BuildShape());
        f.Tag = this;
        f.IsSensor = _trigger;
        f.CollisionCategories = (Category)(1 << _layer);
        f.Friction = Fixture.Friction;
        f.Restitution = Fixture.Restitution;
        Fixture = f;
        Body.RestoreMass();
        RefreshFluid();
    }

    internal void Remove()
    {
        if (Removed) return;
        Removed = true;
        RemoveFluid();
        Body.Aether.Remove(Fixture);
    }

    // Points in the body frame.
    internal Vector2[] BodyPoints()
    {
        float c = MathF.Cos(LocalAngle), s = MathF.Sin(LocalAngle);
        var result = new Vector2[_points.Length];
        for (int i = 0; i < _points.Length; i++)
        {
            Vector2 p = _points[i];
            result[i] = LocalCenter + new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
        }
        return result;
    }

    private Shape BuildShape()
    {
        Vector2[] pts = BodyPoints();
        float density = 1f;
        switch (Kind)
        {
            case PhysicsShapeKind.Circle:
                return new CircleShape(_radius, density) { Position = new AVector2(pts[0].X, pts[0].Y) };
            case PhysicsShapeKind.EdgeChain:
                if (pts.Length == 2) return new EdgeShape(ToAether(pts[0]), ToAether(pts[1]));
                return new ChainShape(ToVertices(pts), false);
            default:
                return new PolygonShape(ToVertices(pts), density);
        }
    }

    private void RefreshFluid()
    {
        RemoveFluid();
        if (!_particleCollider || _trigger || Removed) return;
        var fluid = Body.World.Fluid;
        int owner = Body.FluidOwner;
        Vector2[] pts = BodyPoints();
        switch (Kind)
        {
            case PhysicsShapeKind.Circle:
                _fluidShapes.Add(fluid.AddCircle(owner, pts[0].X, pts[0].Y, _radius));
                break;
            case PhysicsShapeKind.EdgeChain:
                for (int i = 0; i + 1 < pts.Length; i++) _fluidShapes.Add(fluid.AddEdge(owner, pts[i], pts[i + 1]));
                break;
            default:
                _fluidShapes.Add(fluid.AddPolygon(owner, pts));
                break;
        }
    }

    private void RemoveFluid()
    {
        foreach (int s in _fluidShapes) Body.World.Fluid.RemoveShape(s);
        _fluidShapes.Clear();
    }

    private static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    private static Vertices ToVertices(Vector2[] pts)
    {
        var v = new Vertices(pts.Length);
        foreach (Vector2 p in pts) v.Add(ToAether(p));
        return v;
    }
}
