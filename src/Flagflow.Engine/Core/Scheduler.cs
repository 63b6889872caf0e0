namespace Flagflow.Engine;

/// <summary>Named calls on game time. A call dies with its owner; cancelling a name drops every pending call of it.</summary>
public sealed class Scheduler
{
    // Values in a list kept for the run: scheduling a call makes no garbage.
    private readonly record struct Entry(Component Owner, string Name, double Due, long Seq, Action Action);

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new(32);
    private long _seq;

    internal Scheduler(GameClock clock) { _clock = clock; }

    public int PendingCount => _entries.Count;

    public void Schedule(Component owner, string name, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _entries.Add(new Entry(owner, name, _clock.Time + Math.Max(0f, delay), _seq++, action));
    }

    // Plain loops: a predicate that captures the owner would be garbage at every call.
    public void Cancel(Component owner, string name)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Owner == owner && _entries[i].Name == name) _entries.RemoveAt(i);
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries) if (e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Run()
    {
        // Calls run in due order; a call scheduled for now by a running call waits for the next frame.
        var now = _clock.Time;
        var limit = _seq;
        while (true)
        {
            int at = -1;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Due > now || e.Seq >= limit) continue;
                if (at < 0 || e.Due < _entries[at].Due || (e.Due == _entries[at].Due && e.Seq < _entries[at].Seq)) at = i;
            }
            if (at < 0) return;
            var next = _entries[at];
            _entries.RemoveAt(at);
            if (next.Owner.IsDestroyed || !next.Owner.Object.ActiveInHierarchy) continue;
            next.Action();
        }
    }

    internal void DropOwnedBy(Component owner)
    {
        for (int i = _entries.Count - 1; i >= 0; i--) if (_entries[i].Owner == owner) _entries.RemoveAt(i);
    }
}
