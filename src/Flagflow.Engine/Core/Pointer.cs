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

    /// <summary>Sets what the pointer will report in the coming frame.</summary>
    public void Feed(Vector2 position, bool down, float wheel = 0f)
    {
        _nextPosition = position;
        _nextDown = down;
        _nextWheel += wheel;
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
        }
        else
        {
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
