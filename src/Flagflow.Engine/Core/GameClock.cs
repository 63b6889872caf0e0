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

    internal void Advance(float rawDelta)
    {
        var d = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxFrameDelta) : 0f;
        UnscaledDeltaTime = d;
        DeltaTime = d * _timeScale;
        UnscaledTime += d;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Class-level access to the current runtime's clock, as gameplay code reads it.</summary>
public static class Time
{
    public static float timeScale { get => Runtime.Current.Clock.TimeScale; set => Runtime.Current.Clock.TimeScale = value; }
    public static float deltaTime => Runtime.Current.Clock.DeltaTime;
    public static float unscaledDeltaTime => Runtime.Current.Clock.UnscaledDeltaTime;
    public static double time => Runtime.Current.Clock.Time;
    public static double unscaledTime => Runtime.Current.Clock.UnscaledTime;
}
