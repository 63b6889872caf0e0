namespace Flagflow.Engine;

/// <summary>
/// A scene component. The runtime calls the hooks at fixed moments: <see cref="OnCreate"/> when the component
/// is created (or its object first becomes active), <see cref="OnStart"/> before its first frame,
/// <see cref="OnUpdate"/> once per frame, and the contact and pointer hooks as they happen.
/// </summary>
// A copied scene object points its components' fields at the copies (SceneObject.RemapFields): every
// component type keeps its fields through trimming.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime;

    internal ComponentPhase phase;
    /// <summary>OnEnable has run with no OnDisable since: apart from the phase, as a started component may be switched off and on.</summary>
    internal bool enableNotified;

    public ComponentPhase Phase => phase;

    /// <summary>Disabled components get no start, update or contact calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (phase is ComponentPhase.New or ComponentPhase.Destroyed || !Object.ActiveInHierarchy) return;
            if (value) { enableNotified = true; OnEnable(); }
            else if (enableNotified) { enableNotified = false; OnDisable(); }
        }
    }

    public bool IsActiveAndEnabled => phase != ComponentPhase.Destroyed && _enabled && Object.ActiveInHierarchy;
    public bool IsDestroyed => phase == ComponentPhase.Destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger contact began between this object's colliders (or its body's) and <paramref name="other"/>.</summary>
    protected internal virtual void OnContactBegin(Component other) { }

    /// <summary>The pointer was pressed on a UI graphic of this object.</summary>
    protected internal virtual void OnPointerPress() { }

    /// <summary>Called on the copy after <see cref="SceneObject.Instantiate"/> copied this component.</summary>
    protected internal virtual void OnCopied() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Schedules <paramref name="action"/> under <paramref name="callName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void ScheduleCall(string callName, float delay, Action action) => Runtime.Scheduler.Schedule(this, callName, delay, action);
    public void CancelCall(string callName) => Runtime.Scheduler.Cancel(this, callName);
    public bool IsCallPending(string callName) => Runtime.Scheduler.IsPending(this, callName);

    public Routine StartRoutine(IEnumerator<object?> routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);

    internal Component CopyShallow() => (Component)MemberwiseClone();
}
