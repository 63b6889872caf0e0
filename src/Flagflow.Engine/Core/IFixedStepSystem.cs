namespace Flagflow.Engine;

/// <summary>A subsystem stepped at the fixed physics rate on game time (physics, the ball fluid).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}
