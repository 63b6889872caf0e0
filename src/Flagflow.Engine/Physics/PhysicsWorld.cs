using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagflow.Engine.Physics;

/// <summary>
/// The bodies of the level plane, stepped at the fixed rate on game time. World x is the physics x and world
/// z the physics y. Before each step kinematic bodies are given the velocity that takes them to their
/// transform's pose in one step (so a tweened device pushes what it meets); after it dynamic bodies write
/// their pose back, and trigger contacts are found and delivered (<see cref="TriggerContacts"/>). What moves
/// with the bodies (the ball fluid) follows the world through its events: colliders built and removed, bodies
/// removed, and the hook after the bodies have moved, where a push still counts in the same step.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    // Well above the float rounding of an angle near pi (about 2.4e-7) and far below any step of a turning piece.
    private const float RoundingTurn = 1e-6f;

    /// <summary>
    /// The physics library keeps scratch values of its own at class level (its time-of-impact solver's, a chain's
    /// edge), so the worlds of runtimes on different threads take turns to step: no step reads another's scratch.
    /// </summary>
    private static readonly object LibraryScratch = new();

    private readonly World _world;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly TriggerContacts _contacts = new();
    private readonly PointQuery _pointQuery = new();
    private readonly ColliderGeometry _scratch = new();
    private Vector2 _gravity = new(0f, -10f);
    private int _nextColliderId = 1;
    private bool _sweeping = true;

    /// <summary>Share of the thinnest free body's half width that two bodies may cover in one step unswept.</summary>
    private const float UnsweptShare = 0.5f;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World(RoomyBroadPhase()) { Gravity = new AVector2(_gravity.X, _gravity.Y) };
        FillContactPool(_world);
        // A new scene's bodies and fixtures are made with the scene, not on its first step.
        runtime.Scenes.SceneReady += _ => SyncStructure();
    }

    /// <summary>
    /// A broad phase whose tree and pair lists already have the room of a full level: they only ever grow, and
    /// growing them on the first step of a bigger level would make that frame's garbage.
    /// </summary>
    private static nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase RoomyBroadPhase()
    {
        const int proxies = 512, overlapping = 96;
        var broadPhase = new nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase();
        var ids = new int[proxies];
        for (int i = 0; i < proxies; i++)
        {
            // The first ones share a box, so every pair of them is reported; the rest stand apart.
            float x = i < overlapping ? 0f : 10f * i;
            var box = new nkast.Aether.Physics2D.Collision.AABB(new AVector2(x, 0f), new AVector2(x + 1f, 1f));
            ids[i] = broadPhase.AddProxy(ref box);
        }
        broadPhase.UpdatePairs(static (_, _) => { });
        foreach (int id in ids) broadPhase.RemoveProxy(id);
        return broadPhase;
    }

    /// <summary>
    /// Leaves the world's pool of contacts holding what a full level touches at once: the physics reuses the
    /// contacts it let go, but makes new ones (and grows the pool) whenever a level touches more than any before.
    /// One moving body over many standing ones, all overlapping, makes a contact for each; removed, they stay pooled.
    /// </summary>
    private static void FillContactPool(World world)
    {
        const int contacts = 256;
        var moving = world.CreateCircle(1f, 1f, AVector2.Zero, BodyType.Dynamic);
        var standing = new Body[contacts];
        for (int i = 0; i < contacts; i++) standing[i] = world.CreateCircle(1f, 1f, AVector2.Zero, BodyType.Static);
        world.Step(0f);
        foreach (var b in standing) world.Remove(b);
        world.Remove(moving);
    }

    /// <summary>The world of a runtime, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetSystem(static r => new PhysicsWorld(r));

    public Runtime Runtime { get; }

    /// <summary>A collider got its fixtures on a body (again after every change of its outline or body).</summary>
    internal event Action<Collider>? ColliderBuilt;

    /// <summary>A collider lost its fixtures: it went, changed body, or is about to be rebuilt.</summary>
    internal event Action<Collider>? ColliderRemoved;

    /// <summary>A body went; its colliders have been removed first.</summary>
    internal event Action<PhysicsBody>? BodyRemoved;

    /// <summary>
    /// Runs in every step once the bodies have moved and before they are settled and written back, with the
    /// step's length: a push given here is part of this step.
    /// </summary>
    internal event Action<float>? BodiesMoved;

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
        _contacts.Drop(c);
    }

    // ------------------------------------------------------------------ the step

    public void FixedStep(float dt)
    {
        SyncStructure();
        BeforeStep(dt);
        lock (LibraryScratch) _world.Step(dt);
        AfterStep();
        BodiesMoved?.Invoke(dt);
        SettleAndWriteBack();
        _contacts.Find(_world, _colliders);
        StepCount++;
        _contacts.Deliver();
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
                _contacts.Drop(c);
                if (c.LoneBody is { } lone && lone != target) { DestroyBody(lone); c.LoneBody = null; }
                c.Bound = target;
                target.Colliders.Add(c);
                c.NeedsBuild = true;
            }
            FixtureBuilder.Describe(c, target, _scratch);
            if (c.NeedsBuild || !_scratch.SameAs(c.Built))
            {
                c.Built.CopyFrom(_scratch);
                RemoveFixtures(c);
                FixtureBuilder.Build(c);
                c.NeedsBuild = false;
                if (c.Fixtures.Count > 0) ColliderBuilt?.Invoke(c);
            }
        }

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) FixtureBuilder.UpdateMass(_bodies[i]);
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
                    // A half turn written as +pi by the transform and -pi by the body differs by rounding, not by a
                    // turn: taken as one, a piece left at 180 degrees would turn a hair every step for ever.
                    if (MathF.Abs(turn) < RoundingTurn) turn = 0f;
                    var v = new AVector2((pose.X - at.X) / dt, (pose.Z - at.Y) / dt);
                    float w = turn / dt;
                    body.LinearVelocity = v;
                    body.AngularVelocity = w;
                    pb.GivenVx = v.X; pb.GivenVz = v.Y; pb.GivenTurn = w;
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
        ChooseSweep(dt);
    }

    /// <summary>
    /// The physics sweeps touching bodies along their paths (time of impact) so that a fast one cannot pass
    /// through a wall between two steps. That pass costs garbage for every touching pair on every step, even
    /// a flag creeping along a border; it is only needed when two bodies together may cover a good part of
    /// the thinnest free body's half width in one step, and a step below that cannot carry a body's middle
    /// past anything it touches. So it runs in those steps and is left out in the others.
    /// </summary>
    private void ChooseSweep(float dt)
    {
        float fastest = 0f, next = 0f, thinnest = float.PositiveInfinity;
        float fall = _gravity.Length() * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            float speed;
            if (pb.Kind == BodyKind.Dynamic)
            {
                thinnest = MathF.Min(thinnest, pb.Thickness);
                if (!body.Awake) continue;
                speed = body.LinearVelocity.Length() + fall * MathF.Abs(pb.Rigidbody!.GravityScale);
            }
            else if (pb.Kind == BodyKind.Kinematic && pb.Following) speed = body.LinearVelocity.Length();
            else continue;
            float travel = (speed + MathF.Abs(body.AngularVelocity) * pb.Reach) * dt;
            if (travel > fastest) { next = fastest; fastest = travel; }
            else if (travel > next) next = travel;
        }
        bool sweep = fastest + next >= UnsweptShare * thinnest;
        if (sweep == _sweeping) return;
        _sweeping = sweep;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Body.IgnoreCCD = !sweep;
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
        body.IgnoreCCD = !_sweeping;
        pb.MarkWritten();
        rb.Body = pb;
        _bodies.Add(pb);
    }

    private PhysicsBody CreateLoneBody(Collider c)
    {
        var pose = PlanePose.Of(c.Transform);
        var body = _world.CreateBody(new AVector2(pose.X, pose.Z), pose.Angle, BodyType.Static);
        body.IgnoreCCD = !_sweeping;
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
            _contacts.Drop(c);
        }
        BodyRemoved?.Invoke(pb);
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
        if (c.Fixtures.Count > 0) ColliderRemoved?.Invoke(c);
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
        return _pointQuery.Find(_world, point, layerMask);
    }
}
