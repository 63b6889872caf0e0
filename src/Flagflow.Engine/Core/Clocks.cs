namespace Flagflow.Engine;

/// <summary>The local wall clock that calendar features read; tests inject a manual one.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime now) { Now = now; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}
