using System.Numerics;
using System.Runtime.InteropServices;
using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// The balls of the level and their meeting with the scene. It follows the physics world through the world's
/// events and steps in the world's hook after the bodies have moved: emitters let balls out, bodies lend the
/// solver their pose and motion, the solid colliders under a <see cref="ParticleCollider"/> are its shapes,
/// and what balls give a body with a <see cref="ParticleBodyLink"/> goes into that body before it is written
/// back. Balls belong to their level and go when its scene is unloaded. A renderer reads every ball through
/// the spans here.
/// </summary>
public sealed class FluidSystem
{
    private readonly PhysicsWorld _physics;
    // Lists and tables with the room of a full level from the start: one that grew on a level's first step
    // (a first pushed body, say) would make that frame's garbage.
    private readonly List<ParticleEmitter> _emitters = new(16);
    private readonly List<ParticleBodyLink> _links = new(64);
    // A level has a kind or two of ball: a list searched field by field, where a table keyed by the record would
    // have the runtime make (and compile) an equality comparer for it and for float on the first ball's frame.
    private readonly List<(FluidGroup Group, int Index)> _groups = new(8);
    // Solid colliders with fixtures, in the order they were built, and the solver shapes of those balls meet.
    private readonly List<Collider> _solids = new(128);
    private readonly Dictionary<Collider, List<int>> _shapesOf = new(128);
    private readonly Stack<List<int>> _spareShapeLists = new(64);
    // Solver owner of each body that carries shapes, in the order they got one.
    private readonly Dictionary<PhysicsBody, int> _owners = new(64);
    private readonly List<PhysicsBody> _ownerBodies = new(64);
    private readonly Stack<int> _freeOwners = new(64);
    private readonly HashSet<PhysicsBody> _pushed = new(64);
    private readonly List<Vector2> _outline = new(64);

    private FluidSystem(Runtime runtime)
    {
        _physics = PhysicsWorld.Of(runtime);
        Solver = new FluidSolver(2048);
        _physics.ColliderBuilt += OnColliderBuilt;
        _physics.ColliderRemoved += OnColliderRemoved;
        _physics.BodyRemoved += OnBodyRemoved;
        _physics.BodiesMoved += Step;
        runtime.Scenes.SceneUnloaded += _ => Solver.ClearParticles();
        // After the physics has built the new scene's colliders: their solver shapes come with the scene too,
        // not on its first step.
        runtime.Scenes.SceneReady += _ => SyncShapes();
    }

    /// <summary>The balls of a runtime, made on first use.</summary>
    public static FluidSystem Of(Runtime runtime) => runtime.GetSystem(static r => new FluidSystem(r));

    public FluidSolver Solver { get; }

    public int Count => Solver.Count;

    /// <summary>Ball positions, x; the order changes every step.</summary>
    public ReadOnlySpan<float> X => Solver.X;

    /// <summary>Ball positions, z, in the same order as <see cref="X"/>.</summary>
    public ReadOnlySpan<float> Z => Solver.Z;

    public ReadOnlySpan<float> Radius => Solver.Radius;

    /// <summary>Ball colours packed as RGBA bytes, red in the lowest byte (see <see cref="Unpack"/>).</summary>
    public ReadOnlySpan<uint> Colors => Solver.Color;

    /// <summary>Balls that leave this rectangle of the plane are dropped.</summary>
    public void SetKillBounds(float minX, float minZ, float maxX, float maxZ) => Solver.SetKillBounds(minX, minZ, maxX, maxZ);

    /// <summary>Removes every ball.</summary>
    public void Clear() => Solver.ClearParticles();

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    public static Color Unpack(uint packed) =>
        Color.FromBytes((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));

    // ------------------------------------------------------------------ parts of the scene

    internal void Register(ParticleEmitter e) => _emitters.Add(e);
    internal void Unregister(ParticleEmitter e) => RemoveSame(_emitters, e);

    internal void Attach(FluidPart part)
    {
        if (part is ParticleBodyLink link) _links.Add(link);
    }

    internal void Detach(FluidPart part)
    {
        if (part is ParticleBodyLink link) RemoveSame(_links, link);
    }

    // By reference: a list's own Remove asks the runtime for an equality comparer, which it makes (as garbage)
    // the first time, on the frame the first flag goes down.
    private static void RemoveSame<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    internal int GroupFor(ParticleEmitterMaterial e, ParticleCollisionMaterial c)
    {
        var g = new FluidGroup(e.Radius, e.Mass, e.Cohesion, e.Viscosity, c.Friction, c.Bounciness);
        foreach (var (known, index) in _groups)
            if (Same(known, g)) return index;
        int added = Solver.DefineGroup(g);
        _groups.Add((g, added));
        return added;
    }

    // Group properties are always numbers (the solver refuses others), so == is the record's equality.
    private static bool Same(in FluidGroup a, in FluidGroup b) =>
        a.Radius == b.Radius && a.Mass == b.Mass && a.Cohesion == b.Cohesion && a.Viscosity == b.Viscosity
        && a.Friction == b.Friction && a.Bounciness == b.Bounciness;

    private void OnColliderBuilt(Collider c)
    {
        if (c.Built.IsTrigger || _solids.Contains(c)) return;
        _solids.Add(c);
    }

    private void OnColliderRemoved(Collider c)
    {
        RemoveShapes(c);
        _solids.Remove(c);
    }

    private void OnBodyRemoved(PhysicsBody pb)
    {
        if (!_owners.Remove(pb, out int owner)) return;
        _ownerBodies.Remove(pb);
        Solver.SetOwnerVelocity(owner, 0f, 0f, 0f, 0f, 0f);
        _freeOwners.Push(owner);
    }

    private static bool Covered(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ParticleCollider { Live: true }) return true;
        }
        return false;
    }

    // Colliders gain or lose their shapes as particle colliders come and go above them.
    private void SyncShapes()
    {
        for (int i = 0; i < _solids.Count; i++)
        {
            var c = _solids[i];
            bool want = c.Bound is not null && Covered(c.Object);
            bool has = _shapesOf.ContainsKey(c);
            if (want == has) continue;
            if (want) AddShapes(c, c.Bound!);
            else RemoveShapes(c);
        }
    }

    private void AddShapes(Collider c, PhysicsBody body)
    {
        int owner = OwnerOf(body);
        var shapes = _spareShapeLists.Count > 0 ? _spareShapeLists.Pop() : new List<int>();
        var g = c.Built;
        switch (g.Kind)
        {
            case ColliderShapeKind.Circle:
                shapes.Add(Solver.AddCircle(owner, g.Points[0].X, g.Points[0].Y, g.Radius));
                break;
            case ColliderShapeKind.Polygon:
                Outline(g.Points, closed: true);
                if (_outline.Count >= 3) shapes.Add(Solver.AddPolygon(owner, CollectionsMarshal.AsSpan(_outline)));
                break;
            case ColliderShapeKind.Chain:
                Outline(g.Points, closed: g.Loop);
                for (int i = 0; i + 1 < _outline.Count; i++) shapes.Add(Solver.AddEdge(owner, _outline[i], _outline[i + 1]));
                if (g.Loop && _outline.Count >= 3) shapes.Add(Solver.AddEdge(owner, _outline[^1], _outline[0]));
                break;
        }
        _shapesOf.Add(c, shapes);
    }

    // Corners without repeats: the solver refuses sides of no length.
    private void Outline(List<Vector2> points, bool closed)
    {
        _outline.Clear();
        foreach (var p in points)
            if (_outline.Count == 0 || Vector2.DistanceSquared(_outline[^1], p) > 1e-12f) _outline.Add(p);
        if (closed && _outline.Count > 1 && Vector2.DistanceSquared(_outline[0], _outline[^1]) <= 1e-12f) _outline.RemoveAt(_outline.Count - 1);
    }

    private void RemoveShapes(Collider c)
    {
        if (!_shapesOf.Remove(c, out var shapes)) return;
        foreach (int s in shapes) Solver.RemoveShape(s);
        shapes.Clear();
        _spareShapeLists.Push(shapes);
    }

    private int OwnerOf(PhysicsBody pb)
    {
        if (_owners.TryGetValue(pb, out int o)) return o;
        o = _freeOwners.Count > 0 ? _freeOwners.Pop() : Solver.AddOwner();
        _owners.Add(pb, o);
        _ownerBodies.Add(pb);
        return o;
    }

    private void PlaceOwner(PhysicsBody pb, int owner)
    {
        pb.GetPose(out float x, out float z, out float angle);
        pb.GetMotion(out float vx, out float vz, out float w, out float cx, out float cz);
        Solver.SetOwnerPose(owner, x, z, angle);
        Solver.SetOwnerVelocity(owner, vx, vz, w, cx, cz);
    }

    // ------------------------------------------------------------------ the step

    /// <summary>One fixed step of the balls, run by the physics world once its bodies have moved.</summary>
    private void Step(float dt)
    {
        SyncShapes();
        Solver.Gravity = _physics.Gravity;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Emit(dt, this);

        for (int i = 0; i < _ownerBodies.Count; i++) PlaceOwner(_ownerBodies[i], _owners[_ownerBodies[i]]);

        Solver.Step(dt);

        // Each linked body takes what the balls gave it once, however many links point at it.
        _pushed.Clear();
        for (int i = 0; i < _links.Count; i++)
        {
            var rb = PhysicsWorld.LiveRigidbodyAbove(_links[i].Object);
            if (rb?.Body is not { } pb || pb.Kind != BodyKind.Dynamic || !_owners.TryGetValue(pb, out int owner) || !_pushed.Add(pb)) continue;
            Solver.GetOwnerImpulse(owner, out float jx, out float jz, out float ja);
            if (jx == 0f && jz == 0f && ja == 0f) continue;
            pb.ApplyImpulse(jx, jz, ja);
        }
    }
}
