namespace Flagflow.Engine.Tweening;

/// <summary>
/// One running tween: a function of its own clock (game or unscaled) from its start, so a frame's value
/// depends only on that clock. Configure it fluently right after creating it.
/// </summary>
public sealed class Tween
{
    private readonly Action _captureStart;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private Action? _onUpdate;
    private bool _begun;
    private readonly double _createdGame;
    private readonly double _createdUnscaled;

    internal Tween(GameClock clock, float duration, Action captureStart, Action<float> apply, SceneObject? owner)
    {
        // Time runs from creation, on whichever clock the tween ends up using.
        _createdGame = clock.Time;
        _createdUnscaled = clock.UnscaledTime;
        Duration = Math.Max(0f, duration);
        _captureStart = captureStart;
        _apply = apply;
        Owner = owner;
    }

    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Default;
    public bool Unscaled { get; private set; }
    public bool Yoyo { get; private set; }
    public SceneObject? Owner { get; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUnscaled(bool unscaled = true) { if (!_begun) Unscaled = unscaled; return this; }
    /// <summary>Runs to the end value and back, for ever.</summary>
    public Tween SetYoyoForever() { Yoyo = true; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Stops the tween where it stands; its completion does not run. A finished tween ignores this.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Returns true while the tween still runs.</summary>
    internal bool Step(GameClock clock)
    {
        if (!IsActive) return false;
        if (Owner is { IsDestroyed: true }) { IsActive = false; return false; }
        var now = Unscaled ? clock.UnscaledTime : clock.Time;
        if (!_begun)
        {
            _begun = true;
            _captureStart();
        }
        var elapsed = (float)(now - (Unscaled ? _createdUnscaled : _createdGame));
        if (Yoyo)
        {
            if (Duration <= 0f) { _apply(1f); return true; }
            var cycle = elapsed % (2f * Duration);
            var t = cycle <= Duration ? cycle / Duration : 2f - cycle / Duration;
            _apply(Easing.Apply(Ease, t));
            _onUpdate?.Invoke();
            return true;
        }
        if (Duration <= 0f || elapsed >= Duration)
        {
            _apply(1f);
            _onUpdate?.Invoke();
            IsActive = false;
            IsComplete = true;
            _onComplete?.Invoke();
            return false;
        }
        _apply(Easing.Apply(Ease, elapsed / Duration));
        _onUpdate?.Invoke();
        return IsActive;
    }
}
