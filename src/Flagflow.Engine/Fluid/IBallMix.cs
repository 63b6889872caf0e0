namespace Flagflow.Engine.Fluid;

/// <summary>Compile-time switch of the contact loops: one kind of ball, or radii, masses and materials per ball.</summary>
internal interface IBallMix
{
    static abstract bool Mixed { get; }
}
