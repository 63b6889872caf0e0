/*
 * Reports a set time that stands still until Now or Advance moves it.
 */
namespace Flagflow.Engine;

public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime now) { Now = now; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}
