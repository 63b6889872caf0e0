namespace Flagflow.Engine.Fluid;

/// <summary>
/// Balls collide with the solid colliders of this object and its children (triggers let them through).
/// Removing or disabling it lets the balls through from the very next step.
/// </summary>
public sealed class ParticleCollider : FluidPart;
