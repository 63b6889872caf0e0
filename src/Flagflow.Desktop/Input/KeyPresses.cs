using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// One frame's key presses, read from the window library's press queue: a key tapped and let go between two
/// frames is in the queue although it is no longer down, where a look at the key's state would miss it.
/// </summary>
public readonly record struct KeyPresses(IReadOnlyList<string> Keys, bool ToggleFullscreen, bool ToggleFrameTimes = false)
{
    /// <param name="nextPressed">Takes the next key from the press queue; 0 when it is empty.</param>
    /// <param name="isDown">Whether a key is held now.</param>
    /// <param name="isRepeat">Whether a held key repeated this frame (the system's key repeat).</param>
    public static KeyPresses Read(Func<int> nextPressed, Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool>? isRepeat = null)
    {
        // Made only when a key came: most frames have none, and they must leave no garbage.
        List<string>? keys = null;
        bool toggle = false, frameTimes = false;
        // Alt may have been let go again by the time the frame runs; pressed earlier in the queue it still counts.
        bool alt = isDown(KeyboardKey.LeftAlt) || isDown(KeyboardKey.RightAlt);
        bool shift = isDown(KeyboardKey.LeftShift) || isDown(KeyboardKey.RightShift);
        bool ctrl = isDown(KeyboardKey.LeftControl) || isDown(KeyboardKey.RightControl) || isDown(KeyboardKey.LeftSuper) || isDown(KeyboardKey.RightSuper);
        // A bounded drain: the queue holds only so many keys, and a stuck source must not hang the frame.
        for (int n = 0; n < 64; n++)
        {
            int code = nextPressed();
            if (code == 0) break;
            var key = (KeyboardKey)code;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) { alt = true; continue; }
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) { toggle = true; continue; }
            if (key == KeyboardKey.F3) { frameTimes = !frameTimes; continue; }
            if (key == KeyboardKey.Tab && shift) { Add(ref keys, "Shift+Tab"); continue; }
            // The editor's undo, redo and duplicate (Command on a Mac, Ctrl elsewhere).
            if (ctrl && key is KeyboardKey.Z or KeyboardKey.Y or KeyboardKey.D)
            {
                Add(ref keys, (shift ? "Ctrl+Shift+" : "Ctrl+") + key.ToString());
                continue;
            }
            foreach (var (k, name) in KeyMap.Keys)
                if (k == key) Add(ref keys, name);
        }
        if (isRepeat is not null)
            foreach (var k in KeyMap.Repeating)
                if (isRepeat(k))
                    foreach (var (mk, name) in KeyMap.Keys)
                        if (mk == k) Add(ref keys, name);
        return new KeyPresses(keys ?? (IReadOnlyList<string>)Array.Empty<string>(), toggle, frameTimes);
    }

    private static void Add(ref List<string>? keys, string name)
    {
        keys ??= new List<string>();
        if (!keys.Contains(name)) keys.Add(name);
    }
}
