using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>Balls that hit this object's particle colliders push its rigid body. Removing it takes effect at once.</summary>
public sealed class ParticleBodyLink : Component
{
    protected internal override void OnEnable() => Set(true);
    protected internal override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        if (Object.GetComponent<Rigidbody>()?.Body is PhysicsBody body) body.ParticleLink = on;
    }
}
