using System.Numerics;

namespace Flagflow.Engine;

/// <summary>
/// The primary pointer for this frame, in screen pixels with the origin at the top left. The host writes it
/// before each frame; gameplay reads it.
/// </summary>
public sealed class Pointer
{
    public Vector2 Position { get; private set; }
    /// <summary>Movement during this frame, in pixels (x right, y up, like the pointer axes).</summary>
    public Vector2 Delta { get; private set; }
    public bool Pressed { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    /// <summary>Wheel movement this frame, in notches; positive scrolls the content up.</summary>
    public float Wheel { get; private set; }

    private Vector2 _nextPosition;
    private bool _nextDown;
    private float _nextWheel;
    private bool _hasPosition;
    private bool _swallow;
    private int _shortClicks;
    private bool _releaseShortClick;

    /// <summary>At most this many short clicks wait their turn; more in one frame are one burst, not a backlog.</summary>
    public const int MaxWaitingShortClicks = 2;

    /// <summary>Sets what the pointer will report in the coming frame.</summary>
    /// <param name="shortClicks">
    /// Clicks whose press and release both came since the last frame, so the button's state never showed them
    /// down (a touchpad's tap-to-click, a quick click). Each is reported as a press on one frame and its
    /// release on the next, as a held click would be.
    /// </param>
    public void Feed(Vector2 position, bool down, float wheel = 0f, int shortClicks = 0)
    {
        _nextPosition = position;
        _nextDown = down;
        _nextWheel += wheel;
        _shortClicks = Math.Min(MaxWaitingShortClicks, _shortClicks + Math.Max(0, shortClicks));
    }

    /// <param name="blocked">
    /// While blocked the pointer reports no button at all; a press that is still held when the block lifts
    /// stays swallowed until it is let go, so it cannot land half-way in whatever came up meanwhile.
    /// </param>
    internal void BeginFrame(bool blocked = false)
    {
        var moved = _hasPosition ? _nextPosition - Position : Vector2.Zero;
        Delta = new Vector2(moved.X, -moved.Y);
        Position = _nextPosition;
        _hasPosition = true;
        if (blocked || _swallow)
        {
            Pressed = Released = Held = false;
            _swallow = _nextDown;
            Wheel = 0f;
            // A short click during a block is dropped with it, as a held one would be.
            _shortClicks = 0;
            _releaseShortClick = false;
        }
        else if (_releaseShortClick)
        {
            // The second frame of a short click: its release.
            _releaseShortClick = false;
            Pressed = false;
            Released = true;
            Held = false;
            Wheel = _nextWheel;
        }
        else if (_shortClicks > 0 && !Held && !_nextDown)
        {
            _shortClicks--;
            _releaseShortClick = true;
            Pressed = true;
            Released = false;
            Held = true;
            Wheel = _nextWheel;
        }
        else
        {
            // A real press under way overtakes short clicks that came with it.
            if (_nextDown || Held) _shortClicks = 0;
            Pressed = _nextDown && !Held;
            Released = !_nextDown && Held;
            Held = _nextDown;
            Wheel = _nextWheel;
        }
        _nextWheel = 0f;
    }

    /// <summary>The pointer axes "Mouse X" and "Mouse Y": this frame's movement.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => Delta.X,
        "Mouse Y" => Delta.Y,
        "Mouse ScrollWheel" => Wheel,
        _ => throw new ArgumentException($"Unknown pointer axis '{axis}'.", nameof(axis)),
    };
}
