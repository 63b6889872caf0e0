using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>Keyboard keys the game may ask about, by the names the engine's key input uses.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Key, string Name)[] Keys =
    {
        (KeyboardKey.Escape, "Escape"),
        (KeyboardKey.Enter, "Enter"),
        (KeyboardKey.KpEnter, "Enter"),
        (KeyboardKey.Space, "Space"),
        (KeyboardKey.Backspace, "Backspace"),
        (KeyboardKey.Delete, "Delete"),
        (KeyboardKey.Tab, "Tab"),
        (KeyboardKey.Left, "Left"),
        (KeyboardKey.Right, "Right"),
        (KeyboardKey.Up, "Up"),
        (KeyboardKey.Down, "Down"),
        (KeyboardKey.W, "W"),
        (KeyboardKey.A, "A"),
        (KeyboardKey.S, "S"),
        (KeyboardKey.D, "D"),
        (KeyboardKey.Q, "Q"),
        (KeyboardKey.E, "E"),
        (KeyboardKey.R, "R"),
        (KeyboardKey.PageUp, "PageUp"),
        (KeyboardKey.PageDown, "PageDown"),
        (KeyboardKey.Home, "Home"),
        (KeyboardKey.End, "End"),
    };

    /// <summary>Keys that repeat while held, at the system's own repeat rate: the ones that move something.</summary>
    public static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.W, KeyboardKey.A, KeyboardKey.S,
        KeyboardKey.D, KeyboardKey.Q, KeyboardKey.E, KeyboardKey.PageUp, KeyboardKey.PageDown, KeyboardKey.Backspace,
    };
}
