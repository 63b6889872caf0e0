namespace Flagflow.Engine;

/// <summary>The local wall clock that calendar features read; tests inject a manual one.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}
