namespace Flagflow.Engine;

/// <summary>The local wall clock that calendar features read; tests inject a manual one.</summary>
public interface IWallClock
{
    DateTime Now { get; }

    /// <summary>How far local time is ahead of UTC at <see cref="Now"/>: it tells a trip or a change of summer time (the same real moment, another local time) from a clock set back.</summary>
    TimeSpan UtcOffset => TimeSpan.Zero;
}
