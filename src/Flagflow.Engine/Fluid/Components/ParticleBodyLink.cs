namespace Flagflow.Engine.Fluid;

/// <summary>
/// Balls that hit the colliders of this object's rigid body (the nearest on this object or above it) push
/// that body: the momentum they lose goes into it. The body must be dynamic to move.
/// </summary>
public sealed class ParticleBodyLink : FluidPart;
