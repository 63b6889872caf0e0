namespace Flagflow.Engine.Tweening;

/// <summary>Drives every tween once per frame, in creation order, so the newest tween of a property wins.</summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameClock clock) { _clock = clock; }

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    internal Tween Add(Tween t) { _tweens.Add(t); return t; }

    /// <summary>Stops every tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    internal void Update()
    {
        // Tweens started by a completion callback join this same pass.
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Step(_clock);
        _tweens.RemoveAll(t => !t.IsActive);
    }
}
