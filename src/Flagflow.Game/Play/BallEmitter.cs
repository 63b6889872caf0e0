using Flagflow.Engine;
using Flagflow.Engine.Fluid;

namespace Flagflow.Game.Play;

/// <summary>
/// The level's side of a ball emitter: it sits beside the fluid's emitter and renderer on a tagged object,
/// takes the level's configuration, and opens the emitter when it is enabled.
/// </summary>
public sealed class BallEmitter : Component
{
    public BallEmitter()
    {
        // Emitters wait closed until play opens them.
        Enabled = false;
    }

    public ParticleEmitter Emitter => GetComponent<ParticleEmitter>() ?? throw new InvalidOperationException($"Emitter '{Object.Name}' has no particle emitter.");
    public ParticleRenderer Renderer => GetComponent<ParticleRenderer>() ?? throw new InvalidOperationException($"Emitter '{Object.Name}' has no particle renderer.");

    public void Configure(Color color, float speed, int count, ParticleEmitterMaterial emitterMaterial, ParticleCollisionMaterial collisionMaterial)
    {
        Renderer.ParticleColor = color;
        var e = Emitter;
        e.EmitterMaterial = emitterMaterial;
        e.CollisionMaterial = collisionMaterial;
        e.EmissionSpeed = speed;
        e.ParticleCount = count;
    }

    protected override void OnEnable() => Emitter.Enabled = true;
}
