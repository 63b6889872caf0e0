namespace Flagflow.Engine.Fluid;

/// <summary>What the balls of an emitter are made of.</summary>
public sealed class ParticleEmitterMaterial
{
    public float radius = 0.05f;
    public float mass = 0.01f;
    public float cohesion = 0.02f;
    public float viscosity = 0.05f;
}
