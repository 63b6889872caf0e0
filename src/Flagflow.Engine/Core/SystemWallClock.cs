/*
 * Reads the machine's local time afresh on each access.
 */
namespace Flagflow.Engine;

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    /// <summary>
    /// Shifts with daylight saving, so don't cache it.
    /// </summary>
    public TimeSpan UtcOffset => DateTimeOffset.Now.Offset;
}
