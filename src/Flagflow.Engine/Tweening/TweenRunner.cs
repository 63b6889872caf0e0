namespace Flagflow.Engine.Tweening;

/// <summary>
/// Drives every tween once per frame, in creation order, so the newest tween of a property wins. Finished
/// tweens are kept and reused.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    // Room for what a busy panel runs at once, made up front so the first animations make no garbage either.
    private const int Reserve = 64;
    private readonly List<Tween> _tweens = new(Reserve);
    private readonly Stack<Tween> _free = new(Reserve);

    internal TweenRunner(GameClock clock)
    {
        _clock = clock;
        for (int i = 0; i < Reserve; i++) _free.Push(new Tween());
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal Tween Add(SceneObject? owner, float duration, Tween.Kind kind)
    {
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Begin(_clock, duration, owner, kind);
        _tweens.Add(t);
        return t;
    }

    /// <summary>Stops every tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) { t.Kill(); Recycle(t); }
        _tweens.Clear();
    }

    internal void Update()
    {
        // Tweens started by a completion callback join this same pass.
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Step(_clock);
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[kept++] = t;
            else Recycle(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private void Recycle(Tween t)
    {
        t.Release();
        _free.Push(t);
    }
}
