namespace Flagflow.Engine.Fluid;

/// <summary>How an emitter's balls meet colliders.</summary>
public sealed class ParticleCollisionMaterial
{
    public float friction = 0.1f;
    public float bounciness = 0.1f;
}
