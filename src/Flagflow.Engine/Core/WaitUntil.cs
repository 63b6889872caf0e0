namespace Flagflow.Engine;

/// <summary>Yield this to wait for a condition, tested once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
