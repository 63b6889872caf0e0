/*
 * Binds each named action to its keys, pad buttons and stick directions, and finds the text a
 * prompt shows for it. Game code asks for an action by name, so rebinding is a change to Table
 * alone. Table is read-only and is built once from the three short binding helpers. PromptFor
 * searches the same Table, so prompts follow a rebinding without further work, and KeyCap or
 * PadCap turns the found binding into its label.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Core;

/// <summary>
/// Every key and pad binding of the game, in one table (the one place to rebind). The focus of the UI reads
/// the direction, submit, next and page actions; the level reads turn, play and restart; back buttons read
/// <see cref="Cancel"/>.
/// </summary>
public static class Controls
{
    public const string Cancel = "Cancel";
    public const string TurnLeft = "TurnLeft";
    public const string TurnRight = "TurnRight";
    public const string Play = "Play";
    public const string Pause = "Pause";
    public const string Restart = "Restart";
    public const string Undo = "Undo";
    public const string Redo = "Redo";
    public const string Delete = "Delete";
    public const string Duplicate = "Duplicate";

    private static InputBinding K(string key) => InputBinding.OfKey(key);
    private static InputBinding B(PadButton b) => InputBinding.OfButton(b);
    private static InputBinding S(PadStick s) => InputBinding.OfStick(s);

    /// <summary>
    /// The order inside a row matters: the first key and the first pad button are the ones
    /// PromptFor shows, so Up is prompted as "Up" and not "W". Space, Enter and pad A stand in both
    /// the Submit and the Play row, so one press answers to both names.
    /// </summary>
    public static readonly IReadOnlyList<InputAction> Table =
    [
        new(FocusSystem.Up, new[] { K("Up"), K("W"), B(PadButton.DpadUp), S(PadStick.LeftUp) }, Repeats: true),
        new(FocusSystem.Down, new[] { K("Down"), K("S"), B(PadButton.DpadDown), S(PadStick.LeftDown) }, Repeats: true),
        new(FocusSystem.Left, new[] { K("Left"), K("A"), B(PadButton.DpadLeft), S(PadStick.LeftLeft) }, Repeats: true),
        new(FocusSystem.Right, new[] { K("Right"), K("D"), B(PadButton.DpadRight), S(PadStick.LeftRight) }, Repeats: true),
        new(FocusSystem.Submit, new[] { K("Enter"), K("Space"), B(PadButton.A) }),
        new(FocusSystem.Next, new[] { K("Tab"), B(PadButton.X) }),
        new(FocusSystem.Previous, new[] { K("Shift+Tab") }),
        new(FocusSystem.PageUp, new[] { K("PageUp") }, Repeats: true),
        new(FocusSystem.PageDown, new[] { K("PageDown") }, Repeats: true),
        new(FocusSystem.First, new[] { K("Home") }),
        new(FocusSystem.Last, new[] { K("End") }),
        new(Cancel, new[] { K("Escape"), B(PadButton.B) }),
        new(TurnLeft, new[] { K("Q"), B(PadButton.LeftShoulder), S(PadStick.RightLeft) }, Repeats: true),
        new(TurnRight, new[] { K("E"), B(PadButton.RightShoulder), S(PadStick.RightRight) }, Repeats: true),
        new(Play, new[] { K("Space"), K("Enter"), B(PadButton.A) }),
        new(Pause, new[] { B(PadButton.Start) }),
        new(Restart, new[] { K("R"), B(PadButton.Y) }),
        // The level editor's.
        new(Undo, new[] { K("Ctrl+Z") }),
        new(Redo, new[] { K("Ctrl+Y"), K("Ctrl+Shift+Z") }),
        new(Delete, new[] { K("Delete"), K("Backspace") }),
        new(Duplicate, new[] { K("Ctrl+D") }),
    ];

    /// <summary>What a prompt shows for an action on a device: the first key cap or pad button bound to it.</summary>
    public static string? PromptFor(string action, InputDevice device)
    {
        // An action name that is not in Table gives null rather than an exception, and so does the
        // pointer, which has no bindings here.
        var a = Table.FirstOrDefault(t => t.Name == action);
        if (a is null || device == InputDevice.Pointer) return null;
        foreach (var b in a.Bindings)
        {
            // Bindings of the other device are passed over: TurnLeft on a pad skips "Q", stops at
            // the left shoulder and gives "LB".
            if (device == InputDevice.Keyboard && b.Key is { } k) return KeyCap(k);
            if (device == InputDevice.Pad && b.Button is { } p) return PadCap(p);
        }
        // Reached when the action has nothing for this device, as with Pause on the keyboard, so
        // callers must be ready for null.
        return null;
    }

    private static string KeyCap(string key) => key switch
    {
        "Escape" => "Esc",
        "Space" => "Space",
        _ => key,
    };

    private static string PadCap(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Start => "Start",
        PadButton.Select => "Back",
        _ => b.ToString(),
    };
}
