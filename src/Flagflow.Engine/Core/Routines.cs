namespace Flagflow.Engine;

/// <summary>Frame-by-frame routines owned by components; a routine stops when its owner goes.</summary>
public sealed class Routines
{
    private readonly GameClock _clock;
    // Room for every routine a busy scene runs at once: growing these would be garbage on that frame.
    private readonly List<Routine> _running = new(64);
    // The frame's snapshot, reused: a copy every frame would be garbage.
    private readonly List<Routine> _snapshot = new(64);

    internal Routines(GameClock clock) { _clock = clock; }

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator<object?> body)
    {
        var r = new Routine(owner, body);
        _running.Add(r);
        // The body runs to its first yield at once, as a direct call would.
        Step(r);
        return r;
    }

    public void Stop(Routine r) { r.IsRunning = false; _running.Remove(r); }

    internal void Run()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (!r.IsRunning || r.SteppedFrame == _clock.FrameCount) continue;
            if (r.Owner.IsDestroyed || !r.Owner.Object.ActiveInHierarchy) { Stop(r); continue; }
            if (r.WaitFor is not null) { if (!r.WaitFor()) continue; r.WaitFor = null; }
            else if ((r.WakeUnscaled ? _clock.UnscaledTime : _clock.Time) < r.WakeAt) continue;
            Step(r);
        }
        _snapshot.Clear();
    }

    private void Step(Routine r)
    {
        r.SteppedFrame = _clock.FrameCount;
        if (!r.Body.MoveNext()) { Stop(r); return; }
        r.WakeUnscaled = false;
        switch (r.Body.Current)
        {
            case WaitSeconds w: r.WakeAt = _clock.Time + w.Seconds; break;
            case WaitUnscaledSeconds u: r.WakeAt = _clock.UnscaledTime + u.Seconds; r.WakeUnscaled = true; break;
            case WaitUntil u: r.WaitFor = u.Condition; break;
            default: r.WakeAt = 0; break;
        }
    }

    internal void StopOwnedBy(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count && _running[i].Owner == owner) Stop(_running[i]);
    }
}
