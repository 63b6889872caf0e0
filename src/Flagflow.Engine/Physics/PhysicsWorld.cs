using System.Numerics;
using Flagflow.Engine.Fluid;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Settings = nkast.Aether.Physics2D.Settings;

namespace Flagflow.Engine.Physics;

/// <summary>
/// The bodies of the level plane, stepped at the fixed rate on game time. World x is the physics x and world
/// z the physics y. Before each step kinematic bodies are given the velocity that takes them to their
/// transform's pose in one step (so a tweened device pushes what it meets); after it dynamic bodies write
/// their pose back. Trigger contacts are found by overlap tests after the step, because the physics makes no
/// contacts between two kinematic bodies, and are delivered on the main thread once per beginning. The ball
/// fluid steps right after the bodies and its push goes into them before they are written back.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private readonly World _world;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingNext = new();
    private readonly List<(Collider A, SceneObject? BodyA, Collider B, SceneObject? BodyB)> _begun = new();
    private readonly List<Component> _deliverBuffer = new();
    private readonly ColliderGeometry _scratch = new();
    private readonly QueryReportFixtureDelegate _overlapCandidate;
    private readonly QueryReportFixtureDelegate _pointCandidate;
    private Vector2 _gravity = new(0f, -10f);
    private int _nextColliderId = 1;

    // State of the query running in the world's callbacks (one at a time, main thread).
    private Collider _qCollider = null!;
    private Fixture _qFixture = null!;
    private int _qChild;
    private DistanceProxy[] _qProxies = null!;
    private ATransform _qXfA;
    private AVector2 _qPoint;
    private int _qMask;
    private Collider? _qBest;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World(new AVector2(_gravity.X, _gravity.Y));
        Fluid = new FluidSystem(this);
        _overlapCandidate = OnOverlapCandidate;
        _pointCandidate = OnPointCandidate;
    }

    /// <summary>The world of a runtime, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem(() => new PhysicsWorld(runtime));

    public Runtime Runtime { get; }

    /// <summary>The balls of this world.</summary>
    public FluidSystem Fluid { get; }

    /// <summary>Gravity in the plane (x, z); balls and bodies fall down the screen unless a level says otherwise.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = new AVector2(value.X, value.Y); }
    }

    /// <summary>
    /// A body that feels no gravity and moves slower than this (units per second) is set exactly at rest. It
    /// sits below the speed the game counts as moving, so it never hides a light push; sleeping settles the rest.
    /// </summary>
    public float RestSpeed { get; set; } = 1e-5f;

    /// <summary>The same for turning, in radians per second.</summary>
    public float RestAngularSpeed { get; set; } = 1e-5f;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal World Aether => _world;
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    // ------------------------------------------------------------------ registration

    internal void Register(Rigidbody rb)
    {
        if (rb.Live) return;
        rb.Live = true;
        _rigidbodies.Add(rb);
    }

    /// <summary>Takes the body out at once; its colliders find their new owner at the next step.</summary>
    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Live) return;
        rb.Live = false;
        _rigidbodies.Remove(rb);
        if (rb.Body is { } pb) DestroyBody(pb);
        rb.Body = null;
    }

    internal void Register(Collider c)
    {
        if (c.Live) return;
        c.Live = true;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.NeedsBuild = true;
        _colliders.Add(c);
    }

    /// <summary>Takes the collider out at once: no more contacts, queries or balls meet it.</summary>
    internal void Unregister(Collider c)
    {
        if (!c.Live) return;
        c.Live = false;
        _colliders.Remove(c);
        Unbind(c);
        if (c.LoneBody is { } lone) { DestroyBody(lone); c.LoneBody = null; }
        DropContacts(c);
    }

    // ------------------------------------------------------------------ the step

    public void FixedStep(float dt)
    {
        SyncStructure();
        BeforeStep(dt);
        _world.Step(dt);
        AfterStep();
        Fluid.Step(dt);
        SettleAndWriteBack();
        FindTriggerContacts();
        StepCount++;
        DeliverContacts();
    }

    /// <summary>Gives new bodies and colliders their physics parts and rebuilds those whose outline changed.</summary>
    internal void SyncStructure()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i].Body is null) CreateBody(_rigidbodies[i]);

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = LiveRigidbodyAbove(c.Object);
            PhysicsBody target;
            if (rb is not null) target = rb.Body!;
            else target = c.LoneBody ??= CreateLoneBody(c);
            if (c.Bound != target)
            {
                Unbind(c);
                DropContacts(c);
                if (c.LoneBody is { } lone && lone != target) { DestroyBody(lone); c.LoneBody = null; }
                c.Bound = target;
                target.Colliders.Add(c);
                c.NeedsBuild = true;
            }
            Describe(c, target, _scratch);
            if (c.NeedsBuild || !_scratch.SameAs(c.Built))
            {
                c.Built.CopyFrom(_scratch);
                BuildFixtures(c);
                c.NeedsBuild = false;
            }
            Fluid.SyncShapes(c);
        }

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) UpdateMass(_bodies[i]);
    }

    private void BeforeStep(float dt)
    {
        var g = new AVector2(_gravity.X, _gravity.Y);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            var pose = PlanePose.Of(pb.Object.Transform);
            switch (pb.Kind)
            {
                case BodyKind.Kinematic:
                {
                    var at = body.Position;
                    float turn = PlanePose.WrapPi(pose.Angle - body.Rotation);
                    var v = new AVector2((pose.X - at.X) / dt, (pose.Z - at.Y) / dt);
                    body.LinearVelocity = v;
                    body.AngularVelocity = turn / dt;
                    pb.Following = v.X != 0f || v.Y != 0f || turn != 0f;
                    pb.Target = new PlanePose(pose.X, pose.Z, body.Rotation + turn);
                    pb.Seen = pose;
                    break;
                }
                case BodyKind.Static:
                    if (pose != pb.Seen) { body.SetTransform(new AVector2(pose.X, pose.Z), pose.Angle); pb.Seen = pose; }
                    break;
                default:
                {
                    // The game placed the body itself: take it there and keep its velocity.
                    if (pose != pb.Seen)
                    {
                        body.SetTransform(new AVector2(pose.X, pose.Z), pose.Angle);
                        pb.Seen = pose;
                        pb.MarkWritten();
                    }
                    float scale = pb.Rigidbody!.GravityScale;
                    if (scale != 1f && scale != 0f && (g.X != 0f || g.Y != 0f)) body.ApplyForce(g * (scale * body.Mass));
                    break;
                }
            }
        }
    }

    private void AfterStep()
    {
        // Put followers exactly on their transform's pose, so rounding never leaves them creeping.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.Kind != BodyKind.Kinematic || !pb.Following) continue;
            pb.Body.SetTransform(new AVector2(pb.Target.X, pb.Target.Z), pb.Target.Angle);
        }
    }

    private void SettleAndWriteBack()
    {
        bool gravityOn = _gravity.X != 0f || _gravity.Y != 0f;
        float rest2 = RestSpeed * RestSpeed;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.Kind != BodyKind.Dynamic) continue;
            var body = pb.Body;
            var rb = pb.Rigidbody!;
            if (body.Awake && (rb.GravityScale == 0f || !gravityOn))
            {
                // Flags and borders must read exactly zero once they have come to a stop.
                var v = body.LinearVelocity;
                float w = body.AngularVelocity;
                if (v.LengthSquared() < rest2 && MathF.Abs(w) < RestAngularSpeed && (v.X != 0f || v.Y != 0f || w != 0f))
                {
                    body.LinearVelocity = AVector2.Zero;
                    body.AngularVelocity = 0f;
                }
            }
            var p = body.Position;
            float a = body.Rotation;
            if (p.X == pb.WrittenX && p.Y == pb.WrittenZ && a == pb.WrittenAngle) continue;
            var t = pb.Object.Transform;
            var pos = t.Position;
            pos.X = p.X;
            pos.Z = p.Y;
            t.Position = pos;
            if (!rb.FreezeRotation && a != pb.WrittenAngle) t.Rotation = PlanePose.RotationOf(a);
            pb.MarkWritten();
            pb.Seen = PlanePose.Of(t);
        }
    }

    // ------------------------------------------------------------------ bodies and fixtures

    private void CreateBody(Rigidbody rb)
    {
        var pose = PlanePose.Of(rb.Transform);
        var body = _world.CreateBody(new AVector2(pose.X, pose.Z), pose.Angle, Rigidbody.ToAether(rb.Kind));
        var pb = new PhysicsBody(body, rb, rb.Object) { Seen = pose };
        rb.ApplyTo(body);
        pb.MarkWritten();
        rb.Body = pb;
        _bodies.Add(pb);
    }

    private PhysicsBody CreateLoneBody(Collider c)
    {
        var pose = PlanePose.Of(c.Transform);
        var body = _world.CreateBody(new AVector2(pose.X, pose.Z), pose.Angle, BodyType.Static);
        var pb = new PhysicsBody(body, null, c.Object) { Seen = pose };
        pb.MarkWritten();
        _bodies.Add(pb);
        return pb;
    }

    private void DestroyBody(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders.ToArray())
        {
            Unbind(c);
            DropContacts(c);
        }
        OnBodyRemoved(pb);
        _world.Remove(pb.Body);
        _bodies.Remove(pb);
    }

    private void Unbind(Collider c)
    {
        var pb = c.Bound;
        if (pb is null) return;
        RemoveFixtures(c);
        pb.Colliders.Remove(c);
        pb.MassDirty = true;
        c.Bound = null;
        c.NeedsBuild = true;
    }

    private void RemoveFixtures(Collider c)
    {
        OnFixturesRemoved(c);
        if (c.Bound is { } pb)
            foreach (var f in c.Fixtures)
                if (f.Body == pb.Body) pb.Body.Remove(f);
        c.Fixtures.Clear();
        c.Proxies.Clear();
    }

    internal static Rigidbody? LiveRigidbodyAbove(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Live: true } rb) return rb;
        }
        return null;
    }

    /// <summary>The collider's outline in its body's frame, worked out from local placements only so a moving body adds no rounding.</summary>
    private static void Describe(Collider c, PhysicsBody body, ColliderGeometry g)
    {
        g.Clear();
        c.Describe(g);
        g.IsTrigger = c.IsTrigger;
        g.Friction = c.Friction;
        g.Bounciness = c.Bounciness;
        var offset = Vector3.Zero;
        var rot = Quaternion.Identity;
        if (body.Rigidbody is not null)
        {
            // Walk up to the body's object: offset and turn of the collider's object in the body's frame.
            for (var t = c.Transform; t.Object != body.Object; t = t.Parent!)
            {
                var parentScale = t.Parent!.WorldScale;
                offset = t.LocalPosition * parentScale + Vector3.Transform(offset, t.LocalRotation);
                rot = t.LocalRotation * rot;
            }
        }
        var scale = c.Transform.WorldScale;
        for (int i = 0; i < g.Points.Count; i++)
        {
            var p = g.Points[i];
            var q = offset + Vector3.Transform(new Vector3(p.X * scale.X, 0f, p.Y * scale.Z), rot);
            g.Points[i] = new Vector2(q.X, q.Z);
        }
        g.Radius *= MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
    }

    private void BuildFixtures(Collider c)
    {
        RemoveFixtures(c);
        var pb = c.Bound!;
        var g = c.Built;
        var body = pb.Body;
        switch (g.Kind)
        {
            case ColliderShapeKind.Circle:
                AddFixture(c, body, new CircleShape(g.Radius, 0f) { Position = ToA(g.Points[0]) });
                break;
            case ColliderShapeKind.Polygon:
                if (g.Area() < 1e-6f) break;
                int max = Settings.MaxPolygonVertices;
                if (g.Points.Count <= max) { AddFixture(c, body, Polygon(g.Points, 0, g.Points.Count)); break; }
                // Too many corners for one fixture: a fan of convex pieces from the first corner.
                for (int start = 1; start < g.Points.Count - 1; start += max - 2)
                {
                    int n = Math.Min(max - 1, g.Points.Count - start);
                    var v = new Vertices(n + 1) { ToA(g.Points[0]) };
                    for (int k = 0; k < n; k++) v.Add(ToA(g.Points[start + k]));
                    if (v.Count >= 3) { v.ForceCounterClockWise(); AddFixture(c, body, new PolygonShape(v, 0f)); }
                }
                break;
            case ColliderShapeKind.Chain:
            {
                // The physics refuses corners closer than its slop, so near-repeats are merged.
                const float slop2 = Settings.LinearSlop * Settings.LinearSlop;
                var v = new Vertices(g.Points.Count);
                foreach (var p in g.Points)
                    if (v.Count == 0 || (v[^1] - ToA(p)).LengthSquared() > slop2) v.Add(ToA(p));
                if (g.Loop && v.Count > 3 && (v[0] - v[^1]).LengthSquared() <= slop2) v.RemoveAt(v.Count - 1);
                if (v.Count == 2) AddFixture(c, body, new EdgeShape(v[0], v[1]));
                else if (v.Count > 2) AddFixture(c, body, new ChainShape(v, g.Loop));
                break;
            }
        }
        pb.MassDirty = true;
        OnFixturesBuilt(c);
    }

    private static PolygonShape Polygon(List<Vector2> pts, int start, int count)
    {
        var v = new Vertices(count);
        for (int i = 0; i < count; i++) v.Add(ToA(pts[start + i]));
        v.ForceCounterClockWise();
        return new PolygonShape(v, 0f);
    }

    private static void AddFixture(Collider c, Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.IsSensor = c.Built.IsTrigger;
        f.Friction = c.Built.Friction;
        f.Restitution = c.Built.Bounciness;
        f.Tag = c;
        c.Fixtures.Add(f);
        var proxies = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(shape, i);
        c.Proxies.Add(proxies);
    }

    private static void UpdateMass(PhysicsBody pb)
    {
        pb.MassDirty = false;
        if (pb.Kind != BodyKind.Dynamic) return;
        float area = 0f;
        foreach (var c in pb.Colliders)
            if (!c.Built.IsTrigger) area += c.Built.Area();
        float mass = pb.Rigidbody!.Mass;
        float density = area > 0f ? mass / area : 0f;
        foreach (var c in pb.Colliders)
            foreach (var f in c.Fixtures)
                f.Shape.Density = c.Built.IsTrigger ? 0f : density;
        pb.Body.ResetMassData();
        // A body of lines alone has no area to carry its mass.
        if (area <= 0f) pb.Body.Mass = mass;
    }

    private static AVector2 ToA(Vector2 v) => new(v.X, v.Y);

    // ------------------------------------------------------------------ trigger contacts

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DropContacts(Collider c)
    {
        int id = c.Id;
        if (_touching.Count > 0) _touching.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
    }

    private void FindTriggerContacts()
    {
        _touchingNext.Clear();
        _begun.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Built.IsTrigger || c.Bound is null) continue;
            _qCollider = c;
            for (int k = 0; k < c.Fixtures.Count; k++)
            {
                var f = c.Fixtures[k];
                _qFixture = f;
                _qProxies = c.Proxies[k];
                f.Body.GetTransform(out _qXfA);
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    _qChild = child;
                    // The fixture's own cached box can lag behind a body that was placed; work it out afresh.
                    f.Shape.ComputeAABB(out AABB box, ref _qXfA, child);
                    _world.QueryAABB(_overlapCandidate, ref box);
                }
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    private bool OnOverlapCandidate(Fixture other)
    {
        if (other.Tag is not Collider oc || oc == _qCollider || other.Body == _qFixture.Body) return true;
        var a = _qCollider;
        // Two standing colliders never report: neither of them can be what moved.
        if (a.Bound!.Rigidbody is null && oc.Bound?.Rigidbody is null) return true;
        long key = PairKey(a.Id, oc.Id);
        if (_touchingNext.Contains(key)) return true;
        int index = oc.Fixtures.IndexOf(other);
        if (index < 0) return true;
        var proxies = oc.Proxies[index];
        var input = new DistanceInput { ProxyA = _qProxies[_qChild], TransformA = _qXfA, UseRadii = true };
        other.Body.GetTransform(out input.TransformB);
        for (int j = 0; j < proxies.Length; j++)
        {
            // The physics' own overlap test, on proxies made once instead of at every call.
            input.ProxyB = proxies[j];
            Distance.ComputeDistance(out DistanceOutput output, out _, input);
            if (output.Distance >= 10f * Settings.Epsilon) continue;
            _touchingNext.Add(key);
            if (!_touching.Contains(key)) _begun.Add((a, a.Bound.Rigidbody?.Object, oc, oc.Bound?.Rigidbody?.Object));
            break;
        }
        return true;
    }

    private void DeliverContacts()
    {
        if (_begun.Count == 0) return;
        var begun = _begun.ToArray();
        _begun.Clear();
        foreach (var (a, bodyA, b, bodyB) in begun)
        {
            if (!a.Live || !b.Live) continue;
            DeliverTo(a.Object, b);
            if (bodyA is not null && bodyA != a.Object) DeliverTo(bodyA, b);
            if (!a.Live || !b.Live) continue;
            DeliverTo(b.Object, a);
            if (bodyB is not null && bodyB != b.Object) DeliverTo(bodyB, a);
        }
    }

    private void DeliverTo(SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed) return;
        _deliverBuffer.Clear();
        _deliverBuffer.AddRange(obj.Components);
        foreach (var comp in _deliverBuffer)
        {
            if (!other.Live) return;
            if (comp.IsActiveAndEnabled) comp.OnContactBegin(other);
        }
        _deliverBuffer.Clear();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>A ray meets the plane y = 0 and the point there is looked up among the colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var d = ray.Direction;
        if (MathF.Abs(d.Y) < 1e-9f) return false;
        float t = -ray.Origin.Y / d.Y;
        if (!(t >= 0f)) return false;
        float distance = t * d.Length();
        if (distance > maxDistance) return false;
        var p = ray.Origin + d * t;
        p.Y = 0f;
        var c = OverlapPoint(new Vector2(p.X, p.Z), layerMask);
        if (c is null) return false;
        hit = new RaycastHit(p, c, distance);
        return true;
    }

    /// <summary>
    /// The collider on <paramref name="layerMask"/> whose outline holds the point (x, z). Where several do,
    /// the one whose object stands highest wins, then the one that came first.
    /// </summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask)
    {
        SyncStructure();
        _qPoint = new AVector2(point.X, point.Y);
        _qMask = layerMask;
        _qBest = null;
        var e = new AVector2(1e-4f, 1e-4f);
        var box = new AABB(_qPoint - e, _qPoint + e);
        _world.QueryAABB(_pointCandidate, ref box);
        var best = _qBest;
        _qBest = null;
        return best;
    }

    private bool OnPointCandidate(Fixture f)
    {
        if (f.Tag is not Collider c || !Layers.InMask(c.Object.Layer, _qMask)) return true;
        if (!f.TestPoint(ref _qPoint)) return true;
        if (_qBest is null) { _qBest = c; return true; }
        float y = c.Transform.Position.Y, by = _qBest.Transform.Position.Y;
        if (y > by || (y == by && c.Id < _qBest.Id)) _qBest = c;
        return true;
    }

    // ------------------------------------------------------------------ the ball fluid's view of the bodies

    private void OnBodyRemoved(PhysicsBody pb) => Fluid.ReleaseOwner(pb);

    // Balls meet what the fixtures are; a rebuilt outline gets fresh shapes at the sync that follows.
    private void OnFixturesRemoved(Collider c) => Fluid.RemoveShapes(c);
    private void OnFixturesBuilt(Collider c) => Fluid.RemoveShapes(c);
}
