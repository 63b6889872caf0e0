namespace Flagflow.Engine;

/// <summary>
/// Calls the components' hooks of one runtime at their moments: creation when their object is first active
/// (or when the scene being built is done), enable and disable, start before the first frame, the frame's
/// update, and destruction.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _toStart = new();
    private readonly List<Component> _deferred = new();
    private readonly List<Component> _updateBuffer = new();
    private readonly List<Component> _startBuffer = new();
    private int _deferDepth;

    public void Added(Component c)
    {
        _components.Add(c);
        // The frame's snapshots grow with the list, here (where a scene is being built), not in a frame's walk.
        if (_updateBuffer.Capacity < _components.Capacity) { _updateBuffer.Capacity = _components.Capacity; _startBuffer.Capacity = _components.Capacity; }
        if (_deferDepth > 0) { _deferred.Add(c); return; }
        if (c.Object.ActiveInHierarchy) Create(c);
    }

    private void Create(Component c)
    {
        if (c.phase != ComponentPhase.New) return;
        c.phase = ComponentPhase.Created;
        c.OnCreate();
        if (c.IsDestroyed) return;
        if (c.Enabled && c.Object.ActiveInHierarchy) { c.enableNotified = true; c.OnEnable(); }
        _toStart.Add(c);
    }

    public void Activated(SceneObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var list = SceneObject.RentList();
        Activate(go, list);
        SceneObject.ReturnList(list);
    }

    /// <summary>Creates or enables the components of <paramref name="o"/> and below; <paramref name="list"/> is scratch room.</summary>
    private void Activate(SceneObject o, List<Component> list)
    {
        if (o.ActiveSelf)
        {
            // A copy: a hook may add or remove components of the object it runs on.
            int from = list.Count;
            o.CopyComponents(list);
            for (int i = from; i < list.Count; i++)
            {
                var c = list[i];
                if (c.phase == ComponentPhase.New) { if (_deferDepth == 0) Create(c); }
                else if (c.Enabled && !c.enableNotified && o.ActiveInHierarchy) { c.enableNotified = true; c.OnEnable(); }
            }
            list.RemoveRange(from, list.Count - from);
        }
        for (int i = 0; i < o.Transform.ChildCount; i++) Activate(o.Transform.GetChild(i).Object, list);
    }

    /// <summary>Objects made inside <paramref name="build"/> get their creation calls only when it is over, so references wired after creation are seen.</summary>
    public T WithDeferredCreate<T>(Func<T> build)
    {
        _deferDepth++;
        try { return build(); }
        finally { _deferDepth--; }
    }

    public void FlushDeferredCreate()
    {
        if (_deferDepth > 0) return;
        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in batch)
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy) Create(c);
    }

    public void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // A reused snapshot: components that wait inactive stay listed, and a copy every frame would be garbage.
        var batch = _startBuffer;
        batch.Clear();
        batch.AddRange(_toStart);
        foreach (var c in batch)
        {
            if (c.IsDestroyed) { _toStart.Remove(c); continue; }
            if (c.phase == ComponentPhase.Started || !c.IsActiveAndEnabled) continue;
            c.phase = ComponentPhase.Started;
            _toStart.Remove(c);
            c.OnStart();
        }
    }

    public void RunUpdates()
    {
        // A snapshot, so components added or destroyed by an update neither run early nor break the walk.
        _updateBuffer.Clear();
        _updateBuffer.AddRange(_components);
        foreach (var c in _updateBuffer)
            if (c.phase == ComponentPhase.Started && c.IsActiveAndEnabled) c.OnUpdate();
        _updateBuffer.Clear();
    }

    /// <summary>Runs the component's last hooks and forgets it; the runtime then drops its calls and routines.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enableNotified) { c.enableNotified = false; c.OnDisable(); }
        bool created = c.phase != ComponentPhase.New;
        c.phase = ComponentPhase.Destroyed;
        if (created) c.OnDestroy();
        _components.Remove(c);
        _toStart.Remove(c);
    }

    public ComponentQuery<T> All<T>() where T : class => new(_components);
}
