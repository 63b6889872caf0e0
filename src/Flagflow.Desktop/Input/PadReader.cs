/*
 * Polls the pad in slot 0 on each call, turns its pressed buttons into the engine's through a
 * fixed table, and passes them on with both sticks in one call. An absent pad reads as no buttons
 * and centred sticks.
 */
using System.Numerics;
using Flagflow.Engine;
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>Reads the first pad through the window library each frame and hands it to the engine; a pad may come and go.</summary>
public static class PadReader
{
    private const int Pad = 0;

    private static readonly (GamepadButton Raw, PadButton Button)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
    };

    /// <summary>
    /// Reused between calls to spare an allocation per frame; created on first use in Feed, since
    /// an initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static PadButton[]? _held;

    public static void Feed(Gamepad pad)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        var held = _held ??= new PadButton[Buttons.Length];
        // Counts the slots filled this call; those from n on may hold buttons of earlier frames,
        // so only the first n are passed on.
        int n = 0;
        if (connected)
            foreach (var (raw, button) in Buttons)
                if (Raylib.IsGamepadButtonDown(Pad, raw) || Raylib.IsGamepadButtonPressed(Pad, raw)) held[n++] = button;
        // The library's stick y grows downwards; the engine's grows up.
        var left = connected ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero;
        var right = connected ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)) : Vector2.Zero;
        // After an unplug, the engine is still fed while its pad says connected, so held buttons
        // and tilted sticks do not stay stuck.
        if (connected || pad.Connected) pad.Feed(connected, held.AsSpan(0, n), left, right);
    }
}
