using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// Balls that hit the colliders of this object's rigid body (the nearest on this object or above it) push
/// that body: the momentum they lose goes into it. The body must be dynamic to move.
/// </summary>
public sealed class ParticleBodyLink : Component
{
    internal bool Live;

    protected internal override void OnEnable()
    {
        if (Live) return;
        Live = true;
        PhysicsWorld.Of(Runtime).Fluid.Register(this);
    }

    protected internal override void OnDisable() => Off();

    protected internal override void OnDestroy() => Off();

    protected internal override void OnCopied() => Live = false;

    private void Off()
    {
        if (!Live) return;
        Live = false;
        PhysicsWorld.Of(Runtime).Fluid.Unregister(this);
    }
}
