using System.Numerics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// Releases balls from its position along its transform's forward. It starts disabled; enabling it starts a
/// release of <see cref="ParticleCount"/> balls at a steady rate, rows of <see cref="NozzleWidth"/> balls side
/// by side, one row each time the last has moved a ball's width, until the count is out. Disabling it stops
/// the release; balls already out stay, until their scene is unloaded.
/// </summary>
public class ParticleEmitter : Component
{
    private bool _registered;
    private float _travel;

    public ParticleEmitter()
    {
        // Emitters wait closed until the level opens them.
        Enabled = false;
    }

    public ParticleEmitterMaterial EmitterMaterial { get; set; } = new();
    public ParticleCollisionMaterial CollisionMaterial { get; set; } = new();

    /// <summary>Speed of the balls as they leave, in units per second.</summary>
    public float EmissionSpeed { get; set; } = 7f;

    /// <summary>How many balls one release lets out.</summary>
    public int ParticleCount { get; set; } = 100;

    /// <summary>Balls side by side in each row.</summary>
    public int NozzleWidth { get; set; } = 3;

    /// <summary>Balls let out by the current (or last) release.</summary>
    public int Emitted { get; private set; }

    /// <summary>A release is under way.</summary>
    public bool IsEmitting => _registered && Emitted < ParticleCount;

    protected internal override void OnEnable()
    {
        Emitted = 0;
        // The first row leaves in the first step.
        _travel = 2f * EmitterMaterial.Radius;
        if (_registered) return;
        _registered = true;
        FluidSystem.Of(Runtime).Register(this);
    }

    protected internal override void OnDisable() => Close();

    protected internal override void OnDestroy() => Close();

    protected internal override void OnCopied()
    {
        _registered = false;
        Emitted = 0;
    }

    private void Close()
    {
        if (!_registered) return;
        _registered = false;
        FluidSystem.Of(Runtime).Unregister(this);
    }

    /// <summary>Lets out the rows due in this step.</summary>
    internal void Emit(float dt, FluidSystem fluid)
    {
        int count = ParticleCount;
        if (Emitted >= count) return;
        var material = EmitterMaterial;
        int group = fluid.GroupFor(material, CollisionMaterial);
        float spacing = 2f * material.Radius;
        var f = Transform.Forward;
        var dir = new Vector2(f.X, f.Z);
        dir = dir.LengthSquared() > 1e-12f ? Vector2.Normalize(dir) : Vector2.UnitY;
        var right = new Vector2(dir.Y, -dir.X);
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Z);
        float speed = EmissionSpeed;
        var velocity = dir * speed;
        var look = GetComponent<ParticleRenderer>();
        uint white = FluidSystem.Pack(Color.White);
        int lanes = Math.Max(1, NozzleWidth);
        // A still nozzle would stack every row on the last; it keeps a pace of at least one unit a second.
        _travel += MathF.Max(speed, 1f) * dt;
        while (_travel >= spacing && Emitted < count)
        {
            _travel -= spacing;
            int n = Math.Min(lanes, count - Emitted);
            for (int lane = 0; lane < n; lane++)
            {
                float across = (lane - (lanes - 1) * 0.5f) * spacing;
                // Rows due earlier in the step have already moved on by the rest of the step.
                var at = origin + right * across + dir * _travel;
                uint color = look?.PackedAt(Emitted + lane) ?? white;
                fluid.Solver.AddParticle(group, at.X, at.Y, velocity.X, velocity.Y, color);
            }
            Emitted += n;
        }
    }
}
