namespace Flagflow.Engine;

public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime now) { Now = now; }
    public DateTime Now { get; set; }
    public TimeSpan UtcOffset { get; set; }
    public void Advance(TimeSpan by) => Now += by;

    /// <summary>The same real moment seen in another time zone (a trip, or summer time beginning or ending).</summary>
    public void MoveToZone(TimeSpan offset)
    {
        Now += offset - UtcOffset;
        UtcOffset = offset;
    }
}
