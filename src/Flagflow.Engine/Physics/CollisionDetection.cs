namespace Flagflow.Engine.Physics;

/// <summary>How hard the physics tries not to let a fast body pass through others.</summary>
public enum CollisionDetection
{
    /// <summary>
    /// Against static and kinematic bodies only, in every step where the bodies move fast enough to pass
    /// through something; slower steps need no sweep.
    /// </summary>
    Discrete,
    /// <summary>Also swept against other dynamic bodies.</summary>
    Continuous,
    /// <summary>Same as <see cref="Continuous"/> here.</summary>
    ContinuousDynamic,
    /// <summary>Same as <see cref="Continuous"/> here; devices ask for it.</summary>
    ContinuousSpeculative,
}
