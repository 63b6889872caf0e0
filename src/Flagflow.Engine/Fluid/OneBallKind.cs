namespace Flagflow.Engine.Fluid;

/// <summary>Every group has the same radius, mass, cohesion and viscosity.</summary>
internal readonly struct OneBallKind : IBallMix
{
    public static bool Mixed => false;
}
