using System.Numerics;

namespace Flagflow.Engine.Hosting;

/// <summary>
/// Drives a runtime without a window: fixed frame times and a scripted pointer, so tests play the real game
/// frame by frame and repeat exactly.
/// </summary>
public sealed class HeadlessHost
{
    private Vector2 _pointer;
    private bool _down;
    private readonly List<PadButton> _padHeld = new();
    private Vector2 _leftStick, _rightStick;

    public HeadlessHost(Runtime runtime, float frameDelta = 1f / 60f)
    {
        Runtime = runtime;
        FrameDelta = frameDelta;
    }

    public Runtime Runtime { get; }
    public float FrameDelta { get; set; }

    /// <summary>Runs one frame with the pointer as it stands.</summary>
    public void Step()
    {
        Runtime.Pointer.Feed(_pointer, _down);
        if (PadConnected || Runtime.Gamepad.Connected)
            Runtime.Gamepad.Feed(PadConnected, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_padHeld), _leftStick, _rightStick);
        Runtime.Frame(FrameDelta);
    }

    /// <summary>Whether a pad is plugged in; tests plug and unplug it at will.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Presses a key (by the engine's key name) and runs the frame that sees it.</summary>
    public void Key(string name)
    {
        Runtime.Keys.Feed(name);
        Step();
    }

    /// <summary>Presses a pad button for one frame and lets it go on the next (plugging a pad in first if none is).</summary>
    public void Pad(PadButton button)
    {
        PadConnected = true;
        _padHeld.Add(button);
        Step();
        _padHeld.Remove(button);
        Step();
    }

    public void HoldPad(PadButton button) { PadConnected = true; if (!_padHeld.Contains(button)) _padHeld.Add(button); }
    public void ReleasePad(PadButton button) => _padHeld.Remove(button);

    /// <summary>Sets where the sticks stand from the next frame on.</summary>
    public void Sticks(Vector2 left, Vector2 right = default)
    {
        PadConnected = true;
        _leftStick = left;
        _rightStick = right;
    }

    public void Run(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Run(frames);
    }

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void MoveTo(Vector2 pixel) => _pointer = pixel;

    /// <summary>Presses at a pixel and runs the frame that sees the press.</summary>
    public void Press(Vector2 pixel) { _pointer = pixel; _down = true; Step(); }

    /// <summary>Moves the held pointer and runs the frame that sees the move.</summary>
    public void Drag(Vector2 pixel) { _pointer = pixel; Step(); }

    public void Release() { _down = false; Step(); }

    public void Release(Vector2 pixel) { _pointer = pixel; _down = false; Step(); }

    /// <summary>A press and release on the same spot in consecutive frames.</summary>
    public void Tap(Vector2 pixel) { Press(pixel); Release(pixel); }

    /// <summary>
    /// A click whose press and release both came between two frames (a touchpad's tap, a quick click): runs the
    /// frame that sees it and the next.
    /// </summary>
    public void ShortClick(Vector2 pixel)
    {
        _pointer = pixel;
        _down = false;
        Runtime.Pointer.Feed(_pointer, _down, shortClicks: 1);
        Runtime.Frame(FrameDelta);
        Step();
    }

    /// <summary>Feeds a wheel movement for the next frame and runs it.</summary>
    public void Wheel(float notches) { Runtime.Pointer.Feed(_pointer, _down, notches); Runtime.Frame(FrameDelta); }
}
