namespace Flagflow.Engine.Fluid;

/// <summary>What an emitter's balls are: their size, weight and how they hold together. Shared between emitters.</summary>
public sealed class ParticleEmitterMaterial
{
    private float _radius = FluidGroup.Default.Radius;
    private float _mass = FluidGroup.Default.Mass;

    public float Radius
    {
        get => _radius;
        set => _radius = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A ball's radius must be positive.");
    }

    /// <summary>Mass of one ball: what it gives a body it hits.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A ball's mass must be positive.");
    }

    /// <summary>Pull between balls just apart (0 = none).</summary>
    public float Cohesion { get; set; } = FluidGroup.Default.Cohesion;

    /// <summary>How much touching balls share their motion (0 = none).</summary>
    public float Viscosity { get; set; } = FluidGroup.Default.Viscosity;
}
