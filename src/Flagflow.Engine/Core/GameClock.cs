namespace Flagflow.Engine;

/// <summary>Game time (scaled) and unscaled time of one runtime.</summary>
public sealed class GameClock
{
    /// <summary>A stalled frame counts as at most this long, so nothing teleports after a hitch.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time since the runtime started; kept in double so long sessions stay exact.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Game time this frame would have had but did not get, because the fixed steps could not take it.</summary>
    public float DroppedDeltaTime { get; private set; }

    /// <summary>
    /// Moves both clocks on by one frame. Game time moves at most <paramref name="maxGameDelta"/>: what the
    /// fixed-step loop cannot run this frame is dropped from game time too, so timers never outrun physics.
    /// </summary>
    internal void Advance(float rawDelta, float maxGameDelta = float.PositiveInfinity)
    {
        var d = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxFrameDelta) : 0f;
        UnscaledDeltaTime = d;
        var scaled = d * _timeScale;
        DeltaTime = Math.Min(scaled, Math.Max(0f, maxGameDelta));
        DroppedDeltaTime = scaled - DeltaTime;
        UnscaledTime += d;
        Time += DeltaTime;
        FrameCount++;
    }
}
