namespace Flagflow.Engine;

/// <summary>Named calls on game time. A call dies with its owner; cancelling a name drops every pending call of it.</summary>
public sealed class Scheduler
{
    private sealed record Entry(Component Owner, string Name, double Due, long Seq, Action Action);

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();
    private long _seq;

    internal Scheduler(GameClock clock) { _clock = clock; }

    public int PendingCount => _entries.Count;

    public void Schedule(Component owner, string name, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _entries.Add(new Entry(owner, name, _clock.Time + Math.Max(0f, delay), _seq++, action));
    }

    public void Cancel(Component owner, string name) => _entries.RemoveAll(e => e.Owner == owner && e.Name == name);
    public bool IsPending(Component owner, string name) => _entries.Exists(e => e.Owner == owner && e.Name == name);

    internal void Run()
    {
        // Calls run in due order; a call scheduled for now by a running call waits for the next frame.
        var now = _clock.Time;
        var limit = _seq;
        while (true)
        {
            Entry? next = null;
            foreach (var e in _entries)
                if (e.Due <= now && e.Seq < limit && (next is null || e.Due < next.Due || (e.Due == next.Due && e.Seq < next.Seq))) next = e;
            if (next is null) return;
            _entries.Remove(next);
            if (next.Owner.IsDestroyed || !next.Owner.Object.ActiveInHierarchy) continue;
            next.Action();
        }
    }

    internal void DropOwnedBy(Component owner) => _entries.RemoveAll(e => e.Owner == owner);
}
