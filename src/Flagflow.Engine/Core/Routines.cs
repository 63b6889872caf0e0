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

    /// <summary>
    /// As <see cref="Start(Component, IEnumerator{object?})"/>, in a routine that has stopped: an owner that
    /// runs the same kind of routine again and again keeps one (and its body), and starting it makes nothing.
    /// One still running is left to run, and a new one is started.
    /// </summary>
    public Routine Start(Component owner, IEnumerator<object?> body, Routine reuse)
    {
        ArgumentNullException.ThrowIfNull(reuse);
        if (reuse.IsRunning) return Start(owner, body);
        reuse.Owner = owner;
        reuse.Body = body;
        reuse.WakeAt = 0;
        reuse.WakeUnscaled = false;
        reuse.WaitFor = null;
        reuse.SteppedFrame = -1;
        reuse.IsRunning = true;
        _running.Add(reuse);
        Step(reuse);
        return reuse;
    }

    /// <summary>A routine to hand to <see cref="Start(Component, IEnumerator{object?}, Routine)"/>: it runs nothing until then.</summary>
    public static Routine Unstarted(Component owner) => new(owner, Enumerable.Empty<object?>().GetEnumerator()) { IsRunning = false };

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
            // Another value, such as null, waits for the next frame: SteppedFrame bars this one,
            // and a wake time of 0 has already passed.
            default: r.WakeAt = 0; break;
        }
    }

    internal void StopOwnedBy(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count && _running[i].Owner == owner) Stop(_running[i]);
    }
}
