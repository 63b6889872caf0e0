namespace Flagflow.Engine.Fluid;

/// <summary>
/// Shared properties of a family of balls (one per emitter material / collision material pair).
/// </summary>
public readonly record struct FluidGroup(
    float Radius,
    float Mass,
    float Cohesion,
    float Viscosity,
    float Friction,
    float Bounciness)
{
    /// <summary>Balls of 0.05 with a light pull and a little friction: reads as a stream of balls.</summary>
    public static FluidGroup Default => new(0.05f, 0.01f, 0.02f, 0.05f, 0.1f, 0.1f);
}
