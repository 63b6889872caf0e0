namespace Flagflow.Engine.Animation;

/// <summary>
/// A small state machine of clips: a trigger moves it to the state bound to that trigger, and the normalized
/// time of the current state runs from 0 and reaches 1 when a non-looping clip has played through.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private string? _pendingTrigger;
    private float _elapsed;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.GameTime;
    public AnimatorState? Current { get; private set; }

    public void AddState(AnimatorState state, bool isDefault = false)
    {
        _states[state.Name] = state;
        if (isDefault || Current is null) Enter(state);
    }

    /// <summary>Binds a trigger to the state it starts.</summary>
    public void AddTrigger(string trigger, string stateName)
    {
        if (!_states.ContainsKey(stateName)) throw new ArgumentException($"No animator state '{stateName}'.", nameof(stateName));
        _triggers[trigger] = stateName;
    }

    /// <summary>Takes effect at the animator's next update, like a trigger parameter.</summary>
    public void SetTrigger(string trigger)
    {
        if (!_triggers.ContainsKey(trigger)) throw new ArgumentException($"No animator trigger '{trigger}'.", nameof(trigger));
        _pendingTrigger = trigger;
    }

    /// <summary>Normalized time of the current state: 0 at its start, 1 or more once a non-looping clip has played through.</summary>
    public float NormalizedTime => Current is null ? 0f : Current.Duration <= 0f ? 1f : _elapsed / Current.Duration;

    private void Enter(AnimatorState state)
    {
        Current = state;
        _elapsed = 0f;
        state.Sample(0f);
    }

    protected internal override void OnUpdate()
    {
        if (_pendingTrigger is not null)
        {
            var target = _states[_triggers[_pendingTrigger]];
            _pendingTrigger = null;
            Enter(target);
            return;
        }
        if (Current is null) return;
        _elapsed += UpdateMode == AnimatorUpdateMode.UnscaledTime ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime;
        var t = NormalizedTime;
        Current.Sample(Current.Loop ? t % 1f : Math.Min(t, 1f));
    }
}
