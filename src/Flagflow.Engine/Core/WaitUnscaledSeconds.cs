namespace Flagflow.Engine;

/// <summary>Yield this from a routine to wait for some seconds of unscaled time: it runs on while game time is frozen.</summary>
public sealed class WaitUnscaledSeconds
{
    public WaitUnscaledSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
