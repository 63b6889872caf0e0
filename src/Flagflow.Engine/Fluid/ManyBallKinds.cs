namespace Flagflow.Engine.Fluid;

/// <summary>Groups differ: radius and inverse mass are read per ball, cohesion and viscosity per group.</summary>
internal readonly struct ManyBallKinds : IBallMix
{
    public static bool Mixed => true;
}
