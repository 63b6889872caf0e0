using System.Numerics;

namespace Flagflow.Engine;

/// <summary>
/// Turns this frame's keys and pad into actions through one table, so a binding lives in one place. A held
/// pad direction repeats as a held key does (the host feeds the keyboard's own repeats as presses), and
/// <see cref="LastDevice"/> says which device the player used last.
/// </summary>
public sealed class InputActions
{
    /// <summary>How far a stick must go before it counts, and how far back before it lets go.</summary>
    public const float DeadZone = 0.5f;
    public const float ReleaseZone = 0.35f;
    /// <summary>A held pad direction presses again after this long, then at the rate (seconds of unscaled time).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.08f;

    private readonly Runtime _rt;
    private readonly Dictionary<string, InputAction> _table = new(StringComparer.Ordinal);
    /// <summary>The table as arrays, walked every frame without an enumerator to allocate.</summary>
    private (string Name, InputBinding[] Bindings, bool Repeats)[] _flat = Array.Empty<(string, InputBinding[], bool)>();
    private readonly HashSet<string> _now = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _heldSince = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _nextRepeat = new(StringComparer.Ordinal);
    private readonly HashSet<PadStick> _sticksHeld = new();
    private Vector2 _lastPointer;
    private bool _hasPointer;

    internal InputActions(Runtime rt) { _rt = rt; }

    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>Raised when <see cref="LastDevice"/> changes.</summary>
    public event Action<InputDevice>? DeviceChanged;

    public IReadOnlyCollection<InputAction> Table => _table.Values;

    /// <summary>Sets the table; a later action of the same name replaces the earlier one.</summary>
    public void Bind(IEnumerable<InputAction> actions)
    {
        foreach (var a in actions) _table[a.Name] = a;
        // Plain loops: the LINQ and interface calls over these types would be compiled at start, not precompiled.
        var flat = new (string, InputBinding[], bool)[_table.Count];
        int i = 0;
        foreach (var a in _table.Values)
            flat[i++] = (a.Name, a.Bindings is InputBinding[] array ? array.AsSpan().ToArray() : [.. a.Bindings], a.Repeats);
        _flat = flat;
    }

    public InputAction? Find(string name) => _table.GetValueOrDefault(name);

    /// <summary>Whether the action was triggered this frame (a held, repeating one again at the repeat rate).</summary>
    public bool Pressed(string action) => _now.Contains(action);

    /// <summary>Marks an action as handled, so nothing later in the frame acts on the same press again.</summary>
    public void Consume(string action) => _now.Remove(action);

    internal void BeginFrame(bool blocked)
    {
        _now.Clear();
        var pad = _rt.Gamepad;
        UpdateSticks(pad);
        if (blocked) { _heldSince.Clear(); _nextRepeat.Clear(); NotePointer(); return; }
        double t = _rt.Clock.UnscaledTime;
        bool keyUsed = false, padUsed = pad.AnyActivity;
        foreach (var a in _flat)
        {
            bool pressed = false, held = false;
            foreach (var b in a.Bindings)
            {
                if (b.Key is { } k && _rt.Keys.WasPressed(k)) { pressed = true; keyUsed = true; }
                if (b.Button is { } btn)
                {
                    if (pad.WasPressed(btn)) pressed = true;
                    held |= pad.IsHeld(btn);
                }
                if (b.Stick != PadStick.None && _sticksHeld.Contains(b.Stick)) held = true;
            }
            if (!a.Repeats) { if (pressed) _now.Add(a.Name); continue; }
            // Pad directions: pressed once as they go down, then again while held.
            if (held && !_heldSince.ContainsKey(a.Name))
            {
                _heldSince[a.Name] = t;
                _nextRepeat[a.Name] = t + RepeatDelay;
                pressed = true;
                padUsed = true;
            }
            else if (held && t >= _nextRepeat[a.Name])
            {
                _nextRepeat[a.Name] = Math.Max(_nextRepeat[a.Name] + RepeatInterval, t - RepeatInterval);
                pressed = true;
            }
            else if (!held) { _heldSince.Remove(a.Name); _nextRepeat.Remove(a.Name); }
            if (pressed) _now.Add(a.Name);
        }
        if (padUsed) SetDevice(InputDevice.Pad);
        else if (keyUsed) SetDevice(InputDevice.Keyboard);
        else NotePointer();
    }

    /// <summary>A pointer press or a real move makes the pointer the last device again.</summary>
    private void NotePointer()
    {
        var p = _rt.Pointer;
        bool moved = _hasPointer && Vector2.Distance(p.Position, _lastPointer) > 2f;
        _lastPointer = p.Position;
        _hasPointer = true;
        if (p.Pressed || p.Wheel != 0f || moved) SetDevice(InputDevice.Pointer);
    }

    private void SetDevice(InputDevice d)
    {
        if (d == LastDevice) return;
        LastDevice = d;
        DeviceChanged?.Invoke(d);
    }

    /// <summary>Sticks count as pushed past <see cref="DeadZone"/> and let go under <see cref="ReleaseZone"/>, so a stick near the edge does not flicker.</summary>
    private void UpdateSticks(Gamepad pad)
    {
        Stick(PadStick.LeftUp, pad.LeftStick.Y);
        Stick(PadStick.LeftDown, -pad.LeftStick.Y);
        Stick(PadStick.LeftRight, pad.LeftStick.X);
        Stick(PadStick.LeftLeft, -pad.LeftStick.X);
        Stick(PadStick.RightRight, pad.RightStick.X);
        Stick(PadStick.RightLeft, -pad.RightStick.X);
    }

    private void Stick(PadStick s, float along)
    {
        if (along > DeadZone) _sticksHeld.Add(s);
        else if (along < ReleaseZone) _sticksHeld.Remove(s);
    }
}
