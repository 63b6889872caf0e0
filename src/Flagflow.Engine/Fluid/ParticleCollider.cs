using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>Balls collide with the colliders of this object and its children. Removing it takes effect at once.</summary>
public sealed class ParticleCollider : Component
{
    protected internal override void OnEnable() => Refresh();
    protected internal override void OnDisable() => Refresh();
    protected internal override void OnDestroy() => Refresh();

    private void Refresh()
    {
        foreach (Collider c in Object.GetComponentsInChildren<Collider>()) c.RefreshParticleCollider();
    }
}
