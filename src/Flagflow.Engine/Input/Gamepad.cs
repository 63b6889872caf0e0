using System.Numerics;

namespace Flagflow.Engine;

/// <summary>
/// The first pad, as the host last saw it: which buttons are held and where the two sticks stand (x right,
/// y up, each -1..1). A pad may come and go while the game runs; a pad that goes lets go of everything.
/// </summary>
public sealed class Gamepad
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _nextHeld = new bool[ButtonCount];
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private readonly bool[] _pressedSinceFrame = new bool[ButtonCount];
    private Vector2 _nextLeft, _nextRight;
    private bool _nextConnected;

    public bool Connected { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public Vector2 RightStick { get; private set; }
    /// <summary>Set on the frame a pad came or went.</summary>
    public bool ConnectionChanged { get; private set; }

    /// <summary>Whether any button was pressed or a stick left its dead zone this frame.</summary>
    public bool AnyActivity { get; private set; }

    public bool IsHeld(PadButton b) => _held[(int)b];
    public bool WasPressed(PadButton b) => _pressed[(int)b];

    /// <summary>Sets what the pad will report in the coming frame. A button pressed and let go between two frames still counts as pressed.</summary>
    public void Feed(bool connected, ReadOnlySpan<PadButton> held, Vector2 leftStick = default, Vector2 rightStick = default)
    {
        _nextConnected = connected;
        Array.Clear(_nextHeld);
        if (connected)
            foreach (var b in held)
            {
                _nextHeld[(int)b] = true;
                _pressedSinceFrame[(int)b] = true;
            }
        _nextLeft = connected ? Clamp(leftStick) : Vector2.Zero;
        _nextRight = connected ? Clamp(rightStick) : Vector2.Zero;
    }

    private static Vector2 Clamp(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    internal void BeginFrame(bool blocked, float deadZone)
    {
        ConnectionChanged = _nextConnected != Connected;
        Connected = _nextConnected;
        AnyActivity = false;
        for (int i = 0; i < ButtonCount; i++)
        {
            bool down = _nextHeld[i] || _pressedSinceFrame[i];
            _pressed[i] = !blocked && down && !_held[i];
            _held[i] = _nextHeld[i];
            _pressedSinceFrame[i] = false;
            AnyActivity |= _pressed[i];
        }
        LeftStick = blocked ? Vector2.Zero : _nextLeft;
        RightStick = blocked ? Vector2.Zero : _nextRight;
        AnyActivity |= LeftStick.Length() > deadZone || RightStick.Length() > deadZone;
    }
}
