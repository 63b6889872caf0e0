namespace Flagflow.Engine;

/// <summary>Yield this from a routine to wait for some seconds of game time; yield null to wait one frame.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
