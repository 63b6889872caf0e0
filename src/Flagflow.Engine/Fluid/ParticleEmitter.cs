using System.Numerics;
using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// Releases <see cref="particleCount"/> balls along its transform's forward (+z turned by yaw) at
/// <see cref="emissionSpeed"/>, one after another, from when it is enabled. It starts disabled.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public ParticleEmitterMaterial emitterMaterial = new();
    public ParticleCollisionMaterial collisionMaterial = new();
    public float emissionSpeed = 7f;
    public int particleCount = 100;

    private int _emitted;
    private float _travel;
    private int _group = -1;
    private FluidGroup _groupValues;

    public ParticleEmitter() => Enabled = false;

    /// <summary>Balls released since the emitter was last enabled.</summary>
    public int emittedCount => _emitted;

    protected internal override void OnEnable()
    {
        _emitted = 0;
        _travel = float.MaxValue; // the first ball leaves at once
        PhysicsSystem.Of(Runtime).Emitters.Add(this);
    }

    protected internal override void OnDisable() => PhysicsSystem.Of(Runtime).Emitters.Remove(this);

    internal void Emit(float dt)
    {
        if (_emitted >= particleCount) { PhysicsSystem.Of(Runtime).Emitters.Remove(this); return; }
        FluidSolver fluid = PhysicsSystem.Of(Runtime).World.Fluid;
        var values = new FluidGroup(emitterMaterial.radius, emitterMaterial.mass, emitterMaterial.cohesion,
            emitterMaterial.viscosity, collisionMaterial.friction, collisionMaterial.bounciness);
        if (_group < 0) _group = fluid.DefineGroup(values);
        else if (values != _groupValues) fluid.SetGroup(_group, values);
        _groupValues = values;

        // Balls leave one diameter apart (a little more), so the stream never starts overlapped.
        float spacing = 2.05f * values.Radius;
        if (_travel == float.MaxValue) _travel = spacing;
        else _travel += emissionSpeed * dt;
        Vector3 f = Transform.Forward;
        var dir = new Vector2(f.X, f.Z);
        if (dir.LengthSquared() > 0f) dir = Vector2.Normalize(dir);
        Vector3 p = Transform.Position;
        uint color = Pack(Object.GetComponent<ParticleRenderer>()?.particleColor ?? Color.White);
        while (_travel >= spacing && _emitted < particleCount)
        {
            _travel -= spacing;
            // A ball that left earlier within this step is already that much further along.
            float ahead = _travel;
            fluid.AddParticle(_group, p.X + dir.X * ahead, p.Z + dir.Y * ahead, dir.X * emissionSpeed, dir.Y * emissionSpeed, color);
            _emitted++;
        }
    }

    private static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
