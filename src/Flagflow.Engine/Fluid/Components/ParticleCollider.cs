using Flagflow.Engine.Physics;

namespace Flagflow.Engine.Fluid;

/// <summary>
/// Balls collide with the solid colliders of this object and its children (triggers let them through).
/// Removing or disabling it lets the balls through from the very next step.
/// </summary>
public sealed class ParticleCollider : Component
{
    internal bool Live;

    protected internal override void OnEnable() => Live = true;

    protected internal override void OnDisable() => Off();

    protected internal override void OnDestroy() => Off();

    protected internal override void OnCopied() => Live = false;

    private void Off()
    {
        if (!Live) return;
        Live = false;
        PhysicsWorld.Of(Runtime).Fluid.DropUncoveredShapes();
    }
}
