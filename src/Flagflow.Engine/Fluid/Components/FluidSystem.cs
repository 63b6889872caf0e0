using System.Numerics;
using System.Runtime.InteropServices;
using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// The balls of the level and their meeting with the scene, stepped by the physics world right after its
/// bodies: emitters let balls out, bodies lend the solver their pose and motion, the solid colliders under a
/// <see cref="ParticleCollider"/> are its shapes, and what balls give a body with a
/// <see cref="ParticleBodyLink"/> goes into that body. A renderer reads every ball through the spans here.
/// </summary>
public sealed class FluidSystem
{
    private readonly PhysicsWorld _physics;
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<ParticleBodyLink> _links = new();
    private readonly Dictionary<FluidGroup, int> _groups = new();
    private readonly Stack<int> _freeOwners = new();
    private readonly List<Vector2> _outline = new();
    private int _emitterCount;
    private int _linkPass;

    internal FluidSystem(PhysicsWorld physics)
    {
        _physics = physics;
        Solver = new FluidSolver(2048);
    }

    /// <summary>The balls of a runtime.</summary>
    public static FluidSystem Of(Runtime runtime) => PhysicsWorld.Of(runtime).Fluid;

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
    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);
    internal void Register(ParticleBodyLink l) => _links.Add(l);
    internal void Unregister(ParticleBodyLink l) => _links.Remove(l);

    internal void EmitterCreated() => _emitterCount++;

    /// <summary>Balls belong to their level: when the last emitter goes (the scene is left), so do they.</summary>
    internal void EmitterDestroyed()
    {
        if (--_emitterCount <= 0) { _emitterCount = 0; Solver.ClearParticles(); }
    }

    internal int GroupFor(ParticleEmitterMaterial e, ParticleCollisionMaterial c)
    {
        var g = new FluidGroup(e.Radius, e.Mass, e.Cohesion, e.Viscosity, c.Friction, c.Bounciness);
        if (!_groups.TryGetValue(g, out int index))
        {
            index = Solver.DefineGroup(g);
            _groups.Add(g, index);
        }
        return index;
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

    /// <summary>Gives a collider its shapes in the solver, or takes them away, as its particle collider says.</summary>
    internal void SyncShapes(Collider c)
    {
        bool want = c.Bound is not null && c.Fixtures.Count > 0 && !c.Built.IsTrigger && Covered(c.Object);
        if (want == c.HasFluidShapes) return;
        if (!want) { RemoveShapes(c); return; }
        int owner = OwnerOf(c.Bound!);
        var g = c.Built;
        switch (g.Kind)
        {
            case ColliderShapeKind.Circle:
                c.FluidShapes.Add(Solver.AddCircle(owner, g.Points[0].X, g.Points[0].Y, g.Radius));
                break;
            case ColliderShapeKind.Polygon:
                Outline(g.Points, closed: true);
                if (_outline.Count >= 3) c.FluidShapes.Add(Solver.AddPolygon(owner, CollectionsMarshal.AsSpan(_outline)));
                break;
            case ColliderShapeKind.Chain:
                Outline(g.Points, closed: g.Loop);
                for (int i = 0; i + 1 < _outline.Count; i++) c.FluidShapes.Add(Solver.AddEdge(owner, _outline[i], _outline[i + 1]));
                if (g.Loop && _outline.Count >= 3) c.FluidShapes.Add(Solver.AddEdge(owner, _outline[^1], _outline[0]));
                break;
        }
        c.HasFluidShapes = true;
    }

    // Corners without repeats: the solver refuses sides of no length.
    private void Outline(List<Vector2> points, bool closed)
    {
        _outline.Clear();
        foreach (var p in points)
            if (_outline.Count == 0 || Vector2.DistanceSquared(_outline[^1], p) > 1e-12f) _outline.Add(p);
        if (closed && _outline.Count > 1 && Vector2.DistanceSquared(_outline[0], _outline[^1]) <= 1e-12f) _outline.RemoveAt(_outline.Count - 1);
    }

    internal void RemoveShapes(Collider c)
    {
        foreach (int s in c.FluidShapes) Solver.RemoveShape(s);
        c.FluidShapes.Clear();
        c.HasFluidShapes = false;
    }

    /// <summary>A particle collider went: its colliders stop meeting balls now, not at the next step.</summary>
    internal void DropUncoveredShapes()
    {
        foreach (var c in _physics.Colliders)
            if (c.HasFluidShapes && !Covered(c.Object)) RemoveShapes(c);
    }

    private int OwnerOf(PhysicsBody pb)
    {
        if (pb.FluidOwner >= 0) return pb.FluidOwner;
        int o = _freeOwners.Count > 0 ? _freeOwners.Pop() : Solver.AddOwner();
        pb.FluidOwner = o;
        PlaceOwner(pb);
        return o;
    }

    internal void ReleaseOwner(PhysicsBody pb)
    {
        if (pb.FluidOwner < 0) return;
        Solver.SetOwnerVelocity(pb.FluidOwner, 0f, 0f, 0f, 0f, 0f);
        _freeOwners.Push(pb.FluidOwner);
        pb.FluidOwner = -1;
    }

    private void PlaceOwner(PhysicsBody pb)
    {
        var body = pb.Body;
        var p = body.Position;
        var v = body.LinearVelocity;
        var wc = body.WorldCenter;
        Solver.SetOwnerPose(pb.FluidOwner, p.X, p.Y, body.Rotation);
        Solver.SetOwnerVelocity(pb.FluidOwner, v.X, v.Y, body.AngularVelocity, wc.X, wc.Y);
    }

    // ------------------------------------------------------------------ the step

    internal void Step(float dt)
    {
        var gravity = _physics.Gravity;
        Solver.Gravity = gravity;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Emit(dt, this);

        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].FluidOwner >= 0) PlaceOwner(bodies[i]);

        Solver.Step(dt);

        // Each linked body takes what the balls gave it once, however many links point at it.
        _linkPass++;
        for (int i = 0; i < _links.Count; i++)
        {
            var rb = PhysicsWorld.LiveRigidbodyAbove(_links[i].Object);
            if (rb?.Body is not { } pb || pb.Kind != BodyKind.Dynamic || pb.FluidOwner < 0 || pb.LinkStamp == _linkPass) continue;
            pb.LinkStamp = _linkPass;
            Solver.GetOwnerImpulse(pb.FluidOwner, out float jx, out float jz, out float ja);
            if (jx == 0f && jz == 0f && ja == 0f) continue;
            pb.Body.ApplyLinearImpulse(new nkast.Aether.Physics2D.Common.Vector2(jx, jz));
            pb.Body.ApplyAngularImpulse(ja);
        }
    }
}
