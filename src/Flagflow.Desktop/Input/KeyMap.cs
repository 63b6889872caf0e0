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
        (KeyboardKey.Tab, "Tab"),
        (KeyboardKey.Left, "Left"),
        (KeyboardKey.Right, "Right"),
        (KeyboardKey.Up, "Up"),
        (KeyboardKey.Down, "Down"),
    };
}
