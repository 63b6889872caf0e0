namespace Flagflow.Engine.Physics;

/// <summary>How carefully a body is kept from passing through others.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousSpeculative,
}
