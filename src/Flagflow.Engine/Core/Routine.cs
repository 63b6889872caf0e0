namespace Flagflow.Engine;

/// <summary>One running routine: its body and what it is waiting for.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<object?> body) { Owner = owner; Body = body; }
    internal Component Owner { get; set; }
    internal IEnumerator<object?> Body { get; set; }
    internal double WakeAt;
    /// <summary>The wake time is on the unscaled clock rather than game time.</summary>
    internal bool WakeUnscaled;
    internal Func<bool>? WaitFor;
    internal long SteppedFrame = -1;
    public bool IsRunning { get; internal set; } = true;
}
