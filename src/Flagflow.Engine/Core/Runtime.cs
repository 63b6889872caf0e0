using Flagflow.Engine.Storage;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;

namespace Flagflow.Engine;

/// <summary>
/// One engine instance: objects, scenes, clocks, scheduler, routines, tweens, input, UI and the fixed-step
/// subsystems. It runs the same in a window and headless; the host only feeds it frame times and input.
/// </summary>
public sealed class Runtime
{
    public const float FixedDelta = 1f / 60f;
    /// <summary>Catch-up is capped so a slow machine slows the game down instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 5;
    /// <summary>A slow machine says so in the log at most this often (seconds of unscaled time).</summary>
    public const float SlowWarningInterval = 5f;

    [ThreadStatic] private static Runtime? _current;
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is running.");
    public static bool HasCurrent => _current is not null;

    private readonly List<SceneObject> _roots = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly Dictionary<Type, object> _systems = new();
    private float _fixedAccumulator;
    private double _lastSlowWarning = double.NegativeInfinity;
    private float _droppedSinceWarning;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataFolder);
        DataFolder = options.DataFolder;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Routines = new Routines(Clock);
        Tweens = new TweenRunner(Clock);
        Scenes = new Scenes(this);
        Pointer = new Pointer();
        Keys = new Keys();
        Gamepad = new Gamepad();
        Input = new InputActions(this);
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight, CanvasHeight = options.CanvasHeight ?? options.ScreenHeight };
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        Random = new EngineRandom(options.RandomSeed);
        WallClock = options.WallClock ?? new SystemWallClock();
        Prefs = new PreferenceStore(Path.Combine(DataFolder, "prefs.json"), options.WriteBehind);
        Lifecycle = new ComponentLifecycle();
        Events = new EventSystem(this);
        Focus = new FocusSystem(this);
        Layers = new LayerTable();
        _current = this;
    }

    public RuntimeOptions Options { get; }
    public string DataFolder { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public TweenRunner Tweens { get; }
    public Scenes Scenes { get; }
    public Pointer Pointer { get; }
    public Keys Keys { get; }
    /// <summary>The first pad, fed by the host like the keys.</summary>
    public Gamepad Gamepad { get; }
    /// <summary>Keys and pad turned into actions through the game's input table.</summary>
    public InputActions Input { get; }
    /// <summary>The keyboard and pad focus of the UI.</summary>
    public FocusSystem Focus { get; }
    /// <summary>Whether the window has the system's focus; the host keeps it, headless it stays true.</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>Set when the game asks to end; the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;
    public ScreenInfo Screen { get; }
    public ITextMeasurer TextMeasurer { get; set; }
    public EngineRandom Random { get; }
    public IWallClock WallClock { get; set; }
    public PreferenceStore Prefs { get; }
    public EventSystem Events { get; }
    internal ComponentLifecycle Lifecycle { get; }
    /// <summary>Layer names of this runtime; the game defines its own at start.</summary>
    public LayerTable Layers { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// While set, no pointer button, wheel or key reaches the game (the pointer still moves): for moments such
    /// as a scene switch, when a tap on the old scene would act on a scene that is already on its way out.
    /// </summary>
    public bool InputBlocked { get; set; }

    /// <summary>Makes this runtime the one that class-level helpers reach.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// What the program running on this runtime keeps for the run (the game's player state), so that its own
    /// class-level helpers reach the state of the runtime that is current. The engine never looks inside.
    /// </summary>
    public object? HostState { get; set; }

    // ---- subsystems ----

    public T GetSystem<T>(Func<T> create) where T : class =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : AddSystem(create());

    /// <summary>
    /// As <see cref="GetSystem{T}(Func{T})"/>, with the runtime handed to <paramref name="create"/>: a static
    /// lambda makes no closure, so asking for a system that exists costs nothing on a frame.
    /// </summary>
    public T GetSystem<T>(Func<Runtime, T> create) where T : class =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : AddSystem(create(this));

    private T AddSystem<T>(T made) where T : class
    {
        _systems[typeof(T)] = made;
        if (made is IFixedStepSystem f) _fixedSystems.Add(f);
        return made;
    }

    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="rawDelta"/> seconds (clamped) with the pointer as last fed.</summary>
    /// <summary>Raised at the start of every frame, once the clocks have moved: where outside sources deliver what they queued.</summary>
    public event Action? FrameStarted;

    public void Frame(float rawDelta)
    {
        MakeCurrent();
        // Game time gets no more than the fixed steps can run this frame, so the scheduler, routines, tweens and
        // physics all see the same time however long the frame was.
        Clock.Advance(rawDelta, MaxFixedStepsPerFrame * FixedDelta - _fixedAccumulator);
        NoteDroppedTime();
        FrameStarted?.Invoke();
        Pointer.BeginFrame(InputBlocked);
        Keys.BeginFrame(InputBlocked);
        Gamepad.BeginFrame(InputBlocked, InputActions.DeadZone);
        Input.BeginFrame(InputBlocked);
        Lifecycle.RunStarts();
        Events.ProcessPointer();
        Focus.Process();
        RunFixedSteps();
        Lifecycle.RunUpdates();
        Scheduler.Run();
        Routines.Run();
        Tweens.Update();
        Scenes.ProcessLoads();
        Lifecycle.RunStarts();
        Scenes.RaiseReady();
        Prefs.EndFrame();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        // The clock has already been held to the cap, so the guard on steps only catches rounding.
        while (_fixedAccumulator >= FixedDelta * 0.999f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedDelta;
            foreach (var s in _fixedSystems) s.FixedStep(FixedDelta);
            steps++;
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    private void NoteDroppedTime()
    {
        if (Clock.DroppedDeltaTime <= 0f) return;
        _droppedSinceWarning += Clock.DroppedDeltaTime;
        if (Clock.UnscaledTime - _lastSlowWarning < SlowWarningInterval) return;
        Log.Warn($"The game cannot keep up: {_droppedSinceWarning:0.00} s of game time dropped; it runs slower than real time.");
        _lastSlowWarning = Clock.UnscaledTime;
        _droppedSinceWarning = 0f;
    }

    // ---- objects and components ----

    internal void RegisterRoot(SceneObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void UnregisterRoot(SceneObject go) => _roots.Remove(go);

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Lifecycle.Destroy(c);
        Scheduler.DropOwnedBy(c);
        Routines.StopOwnedBy(c);
        c.Object.RemoveComponent(c);
    }

    internal void DestroyObject(SceneObject go)
    {
        var all = new List<SceneObject>();
        SceneObject.Walk(go, all.Add);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray()) DestroyComponent(c);
        foreach (var o in all) o.MarkDestroyed();
        go.Transform.DetachFromParent();
        _roots.Remove(go);
    }

    internal void MarkPersistent(SceneObject go)
    {
        var root = go.Transform.Root.Object;
        SceneObject.Walk(root, o => o.Scene = Scenes.Persistent);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in _roots.ToArray())
            if (root.Scene == scene && !root.IsDestroyed) DestroyObject(root);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots.ToArray())
        {
            var hit = FindIn(root, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var hit = FindIn(go.Transform.GetChild(i).Object, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public IEnumerable<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots.ToArray())
            SceneObject.Walk(root, o => { if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o); });
        return list;
    }

    /// <summary>Every live object, depth first in creation order (for drawing and queries).</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        foreach (var root in _roots.ToArray()) SceneObject.Walk(root, visit);
    }

    public ComponentQuery<T> AllComponents<T>() where T : class => Lifecycle.All<T>();
}
