namespace Flagflow.Engine;

/// <summary>
/// The scenes in the build and the loaded one. A scene is built by code (its setup) when it activates; loads
/// are single mode: the new scene replaces every object that is not kept across scenes.
/// </summary>
public sealed class Scenes
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    // Room for a few loads at once, so the first switch does not grow it.
    private readonly List<SceneLoad> _pending = new(4);
    private Scene? _building;

    internal Scenes(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("KeptAcrossScenes", persistent: true) { IsLoaded = true };
        Active = new Scene("Untitled", persistent: false) { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>How many frames a load takes before it reports ready; tests raise it to model a slow disk.</summary>
    public int FramesPerLoad { get; set; } = 1;

    public IReadOnlyList<string> BuildOrder => _order;

    /// <summary>A scene's objects are gone; raised before the next scene is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Raised at the end of the frame that built a scene, once its objects have started: systems build here
    /// what they would otherwise build lazily on the scene's first step, so play starts with nothing to make.
    /// </summary>
    public event Action<Scene>? SceneReady;

    private Scene? _readyDue;

    internal void RaiseReady()
    {
        if (_readyDue is not { } scene) return;
        _readyDue = null;
        if (scene == Active) SceneReady?.Invoke(scene);
    }

    internal Scene SceneForNewObjects => _building ?? Active;

    /// <summary>Adds a scene to the build. The builder creates the scene's objects and wires them.</summary>
    public void Register(string name, Action<Runtime> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene at once (boot, tests).</summary>
    public void Load(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        Activate(name);
    }

    public SceneLoad LoadAsync(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        var op = new SceneLoad(name, Math.Max(0, FramesPerLoad));
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// As <see cref="LoadAsync(string)"/>, in a load that is done (or was never started): a caller that
    /// switches again and again keeps one, and a switch makes nothing. A load still under way is left to
    /// go on, and a new one is returned.
    /// </summary>
    public SceneLoad LoadAsync(string name, SceneLoad reuse)
    {
        ArgumentNullException.ThrowIfNull(reuse);
        if (!Exists(name)) throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        if (_pending.Contains(reuse)) return LoadAsync(name);
        reuse.Rearm(name, Math.Max(0, FramesPerLoad));
        _pending.Add(reuse);
        return reuse;
    }

    /// <summary>A load to hand to <see cref="LoadAsync(string, SceneLoad)"/>: it loads nothing until then.</summary>
    public static SceneLoad UnusedLoad() => new(string.Empty, 0) { IsDone = true };

    /// <summary>Runs once per frame, after the frame's updates: advances loads and activates those let through.</summary>
    internal void ProcessLoads()
    {
        // Loads queue up: each one let through activates in turn and replaces the scene before it. Callers that
        // want one switch at a time (the scene loader) guard that themselves.
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.FramesLeft > 0) { op.FramesLeft--; op.Progress = 0.9f * (1f - op.FramesLeft / (float)(FramesPerLoad + 1)); continue; }
            op.Progress = 0.9f;
            if (!op.AllowActivation) continue;
            _pending.RemoveAt(i);
            i--;
            Activate(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void Activate(string name)
    {
        var old = Active;
        _runtime.UnloadScene(old);
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);
        var scene = new Scene(name, persistent: false);
        Active = scene;
        _building = scene;
        try { _runtime.Lifecycle.WithDeferredCreate(() => { _builders[name](_runtime); return 0; }); }
        finally { _building = null; }
        scene.IsLoaded = true;
        _runtime.Lifecycle.FlushDeferredCreate();
        _readyDue = scene;
    }
}
