using System.Numerics;
using Flagflow.Engine.UI;

namespace Flagflow.Engine.Tweening;

/// <summary>
/// One running tween: a function of its own clock (game or unscaled) from its start, so a frame's value
/// depends only on that clock. Configure it fluently right after creating it. A finished tween goes back to
/// its runner and serves a later one, so UI animation makes no garbage; keep a <see cref="TweenRef"/>, not the
/// tween, to act on it later.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Position, LocalPosition, PositionX, PositionZ, LocalX, LocalY, Rotation, Scale, GraphicAlpha, GroupAlpha, Text, Value }

    private Kind _kind;
    private Transform? _transform;
    private Graphic? _graphic;
    private CanvasGroup? _group;
    private UI.Text? _text;
    private string _textTo = "";
    private Action<float>? _onValue;
    private Vector3 _from3, _to3;
    private Quaternion _fromRotation, _toRotation;
    private float _from1, _to1;
    private Action? _onComplete;
    private Action? _onUpdate;
    private bool _begun;
    private double _createdGame;
    private double _createdUnscaled;

    internal Tween() { }

    /// <summary>Counts the uses of this object, so a kept reference can tell that its tween is over.</summary>
    internal int Version { get; private set; }

    internal Tween Begin(GameClock clock, float duration, SceneObject? owner, Kind kind)
    {
        Version++;
        // Time runs from creation, on whichever clock the tween ends up using.
        _createdGame = clock.Time;
        _createdUnscaled = clock.UnscaledTime;
        Duration = Math.Max(0f, duration);
        Owner = owner;
        _kind = kind;
        _transform = null; _graphic = null; _group = null; _text = null; _onValue = null; _textTo = "";
        _onComplete = null; _onUpdate = null; _begun = false;
        Ease = Ease.Default; Unscaled = false; Yoyo = false; IsActive = true; IsComplete = false;
        return this;
    }

    internal Tween OnTransform(Transform tr, Vector3 to) { _transform = tr; _to3 = to; return this; }
    internal Tween OnTransform(Transform tr, float to) { _transform = tr; _to1 = to; return this; }
    internal Tween OnTransform(Transform tr, Quaternion to) { _transform = tr; _toRotation = to; return this; }
    internal Tween OnGraphic(Graphic g, float to) { _graphic = g; _to1 = to; return this; }
    internal Tween OnGroup(CanvasGroup group, float to) { _group = group; _to1 = to; return this; }
    internal Tween OnText(UI.Text text, string to) { _text = text; _textTo = to; return this; }
    internal Tween OnValue(float from, float to, Action<float> onValue) { _from1 = from; _to1 = to; _onValue = onValue; return this; }

    public float Duration { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public bool Unscaled { get; private set; }
    public bool Yoyo { get; private set; }
    public SceneObject? Owner { get; private set; }
    public bool IsActive { get; private set; }
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUnscaled(bool unscaled = true) { if (!_begun) Unscaled = unscaled; return this; }
    /// <summary>Runs to the end value and back, for ever.</summary>
    public Tween SetYoyoForever() { Yoyo = true; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Stops the tween where it stands; its completion does not run. A finished tween ignores this.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Lets go of what the finished tween pointed at, so the pool keeps nothing alive.</summary>
    internal void Release()
    {
        _transform = null; _graphic = null; _group = null; _text = null; _onValue = null; _textTo = "";
        _onComplete = null; _onUpdate = null; Owner = null;
    }

    private void CaptureStart()
    {
        switch (_kind)
        {
            case Kind.Position: _from3 = _transform!.Position; break;
            case Kind.LocalPosition: _from3 = _transform!.LocalPosition; break;
            case Kind.Scale: _from3 = _transform!.LocalScale; break;
            case Kind.PositionX: _from1 = _transform!.Position.X; break;
            case Kind.PositionZ: _from1 = _transform!.Position.Z; break;
            case Kind.LocalX: _from1 = _transform!.LocalPosition.X; break;
            case Kind.LocalY: _from1 = _transform!.LocalPosition.Y; break;
            case Kind.Rotation: _fromRotation = _transform!.Rotation; break;
            case Kind.GraphicAlpha: _from1 = _graphic!.Color.A; break;
            case Kind.GroupAlpha: _from1 = _group!.Alpha; break;
            default: break;
        }
    }

    private void Apply(float t)
    {
        switch (_kind)
        {
            case Kind.Position: _transform!.Position = Vector3.Lerp(_from3, _to3, t); break;
            case Kind.LocalPosition: _transform!.LocalPosition = Vector3.Lerp(_from3, _to3, t); break;
            case Kind.Scale: _transform!.LocalScale = Vector3.Lerp(_from3, _to3, t); break;
            case Kind.PositionX: { var p = _transform!.Position; p.X = Lerp(t); _transform.Position = p; break; }
            case Kind.PositionZ: { var p = _transform!.Position; p.Z = Lerp(t); _transform.Position = p; break; }
            case Kind.LocalX: _transform!.LocalPosition.X = Lerp(t); break;
            case Kind.LocalY: _transform!.LocalPosition.Y = Lerp(t); break;
            case Kind.Rotation: _transform!.Rotation = Quaternion.Normalize(Quaternion.Slerp(_fromRotation, _toRotation, t)); break;
            case Kind.GraphicAlpha: _graphic!.Color = _graphic.Color with { A = Lerp(t) }; break;
            case Kind.GroupAlpha: _group!.Alpha = Lerp(t); break;
            case Kind.Text:
            {
                var n = (int)MathF.Round(_textTo.Length * t);
                _text!.Content = n >= _textTo.Length ? _textTo : _textTo[..n];
                break;
            }
            case Kind.Value: _onValue!(Lerp(t)); break;
            default: break;
        }
    }

    private float Lerp(float t) => _from1 + (_to1 - _from1) * t;

    /// <summary>Returns true while the tween still runs.</summary>
    internal bool Step(GameClock clock)
    {
        if (!IsActive) return false;
        if (Owner is { IsDestroyed: true }) { IsActive = false; return false; }
        var now = Unscaled ? clock.UnscaledTime : clock.Time;
        if (!_begun)
        {
            _begun = true;
            CaptureStart();
        }
        var elapsed = (float)(now - (Unscaled ? _createdUnscaled : _createdGame));
        if (Yoyo)
        {
            if (Duration <= 0f) { Apply(1f); return true; }
            var cycle = elapsed % (2f * Duration);
            var t = cycle <= Duration ? cycle / Duration : 2f - cycle / Duration;
            Apply(Easing.Apply(Ease, t));
            _onUpdate?.Invoke();
            return true;
        }
        if (Duration <= 0f || elapsed >= Duration)
        {
            Apply(1f);
            _onUpdate?.Invoke();
            IsActive = false;
            IsComplete = true;
            _onComplete?.Invoke();
            return false;
        }
        Apply(Easing.Apply(Ease, elapsed / Duration));
        _onUpdate?.Invoke();
        return IsActive;
    }
}

/// <summary>
/// A tween kept for later (to stop it, or to ask whether it still runs) that stays harmless once the tween
/// is over and its object serves another.
/// </summary>
public readonly record struct TweenRef
{
    private readonly Tween? _tween;
    private readonly int _version;

    public TweenRef(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    private bool Current => _tween is not null && _tween.Version == _version;

    /// <summary>The tween has neither finished nor been stopped.</summary>
    public bool IsActive => Current && _tween!.IsActive;

    public void Kill() { if (Current) _tween!.Kill(); }

    public static implicit operator TweenRef(Tween tween) => new(tween);
}
