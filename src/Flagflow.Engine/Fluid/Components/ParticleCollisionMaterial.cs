namespace Flagflow.Engine.Fluid;

/// <summary>How an emitter's balls meet walls and bodies. Shared between emitters.</summary>
public sealed class ParticleCollisionMaterial
{
    /// <summary>Speed along a surface lost per unit of impact (0 = slippery).</summary>
    public float Friction { get; set; } = FluidGroup.Default.Friction;

    /// <summary>Share of the impact speed a ball keeps when it bounces off (0 = none).</summary>
    public float Bounciness { get; set; } = FluidGroup.Default.Bounciness;
}
