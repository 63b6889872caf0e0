using System.Numerics;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Flagflow.Engine.Physics;

/// <summary>
/// The level's physics: Aether bodies in the plane (world x, z), the ball fluid coupled to them, trigger
/// overlaps reported once per beginning for every pair of bodies (two kinematic devices included, which
/// Aether itself never pairs), and ray casts from the camera onto the plane.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Slower than this (units/s) a dynamic body reports exactly zero; the game's own "moving" test is 1e-5.</summary>
    public const float RestSpeed = 1e-5f;

    /// <summary>Turning slower than this (rad/s) a dynamic body reports exactly zero.</summary>
    public const float RestTurn = 1e-5f;

    private readonly List<PhysicsBody> _bodies = new();
    private HashSet<(int, int)> _overlaps = new(), _nextOverlaps = new();
    private readonly List<(PhysicsShape A, PhysicsShape B)> _began = new();
    private readonly List<Fixture> _query = new();
    private int _nextShapeId;

    public PhysicsWorld(int particleCapacity = 1024)
    {
        Aether = new World(AVector2.Zero);
        Fluid = new FluidSolver(particleCapacity);
        Gravity = new Vector2(0f, -10f);
    }

    public World Aether { get; }
    public FluidSolver Fluid { get; }
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Gravity in the plane (x, z), for bodies (times their gravity scale) and balls.</summary>
    public Vector2 Gravity
    {
        get => Fluid.Gravity;
        set => Fluid.Gravity = value;
    }

    /// <summary>A trigger overlap began: raised after the step, once per beginning, in a fixed order.</summary>
    public event Action<PhysicsShape, PhysicsShape>? TriggerBegan;

    internal int NextShapeId() => _nextShapeId++;

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, float yawDegrees = 0f)
    {
        Body b = Aether.CreateBody(new AVector2(position.X, position.Z), -yawDegrees * (MathF.PI / 180f),
            kind switch { BodyKind.Dynamic => BodyType.Dynamic, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Static });
        var body = new PhysicsBody(this, b);
        _bodies.Add(body);
        return body;
    }

    public void DestroyBody(PhysicsBody body)
    {
        if (!_bodies.Remove(body)) return;
        foreach (PhysicsShape s in body.Shapes.ToArray()) body.RemoveShape(s);
        Aether.Remove(body.Aether);
    }

    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        foreach (PhysicsBody b in _bodies) b.BeginStep(dt, Gravity);
        Aether.Step(dt);
        foreach (PhysicsBody b in _bodies) b.EndStep();
        foreach (PhysicsBody b in _bodies) b.SyncFluidOwner();
        Fluid.Step(dt);
        foreach (PhysicsBody b in _bodies)
        {
            b.ApplyFluidImpulse();
            b.AfterFluid();
            b.ApplyRestRule(RestSpeed, RestTurn);
        }
        FindTriggerOverlaps();
        foreach (var (a, b) in _began) TriggerBegan?.Invoke(a, b);
        _began.Clear();
    }

    private void FindTriggerOverlaps()
    {
        _nextOverlaps.Clear();
        foreach (PhysicsBody body in _bodies)
        {
            foreach (PhysicsShape s in body.Shapes)
            {
                if (!s.IsTrigger) continue;
                Fixture f = s.Fixture;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    AetherTransform xf = body.Aether.GetTransform();
                    f.Shape.ComputeAABB(out AABB box, ref xf, child);
                    _query.Clear();
                    Aether.QueryAABB(Collect, ref box);
                    foreach (Fixture other in _query)
                    {
                        if (other.Tag is not PhysicsShape o || o.Body == body) continue;
                        if (o.IsTrigger && o.Id < s.Id) continue; // a trigger pair is found from its first shape
                        if (!Overlap(f, child, xf, other)) continue;
                        var key = s.Id < o.Id ? (s.Id, o.Id) : (o.Id, s.Id);
                        if (!_nextOverlaps.Add(key)) continue;
                        if (!_overlaps.Contains(key)) _began.Add(s.Id < o.Id ? (s, o) : (o, s));
                    }
                }
            }
        }
        _began.Sort((x, y) => x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id));
        (_overlaps, _nextOverlaps) = (_nextOverlaps, _overlaps);
    }

    private bool Collect(Fixture f)
    {
        _query.Add(f);
        return true;
    }

    private static bool Overlap(Fixture a, int childA, AetherTransform xfA, Fixture b)
    {
        AetherTransform xfB = b.Body.GetTransform();
        for (int cb = 0; cb < b.Shape.ChildCount; cb++)
            if (Collision.TestOverlap(a.Shape, childA, b.Shape, cb, ref xfA, ref xfB)) return true;
        return false;
    }

    /// <summary>
    /// Casts a ray (from the camera through a screen point) onto the level plane y = 0 and returns the
    /// shape on one of <paramref name="layerMask"/>'s layers under the point it meets, if any.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (MathF.Abs(direction.Y) < 1e-9f) return false;
        float t = -origin.Y / direction.Y;
        float dist = t * direction.Length();
        if (t < 0f || dist > maxDistance) return false;
        Vector3 p3 = origin + direction * t;
        var p = new AVector2(p3.X, p3.Z);
        _query.Clear();
        var box = new AABB(new AVector2(p.X - 1e-3f, p.Y - 1e-3f), new AVector2(p.X + 1e-3f, p.Y + 1e-3f));
        Aether.QueryAABB(Collect, ref box);
        PhysicsShape? best = null;
        foreach (Fixture f in _query)
        {
            if (f.Tag is not PhysicsShape s || (layerMask & (1 << s.Layer)) == 0) continue;
            if (!f.TestPoint(ref p)) continue;
            if (best is null || s.Id < best.Id) best = s;
        }
        if (best is null) return false;
        hit = new RaycastHit(new Vector3(p3.X, 0f, p3.Z), dist, best);
        return true;
    }
}
