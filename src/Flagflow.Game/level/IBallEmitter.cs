using Flagflow.Engine;
using Flagflow.Engine.Fluid;

namespace Flagflow.Game;

/// <summary>What the level asks of a ball emitter: colour, speed, count and materials set before play; enabling releases the balls.</summary>
public interface IBallEmitter
{
    void Configure(Color color, float speed, int count, ParticleEmitterMaterial emitterMaterial, ParticleCollisionMaterial collisionMaterial);
}
