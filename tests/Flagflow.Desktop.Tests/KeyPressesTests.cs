/*
 * Checks how KeyPresses.Read turns one frame's key presses into key names for the game and toggles
 * for the window. Functions stand in for the keyboard: one gives the next queued key, one tells
 * whether a key is held, and an optional third tells whether it repeats. No window is needed.
 */
using Raylib_cs;

namespace Flagflow.Desktop.Tests;

public class KeyPressesTests
{
    /// <summary>Reads a frame whose queue holds <paramref name="queued"/> while only <paramref name="down"/> are still held.</summary>
    private static KeyPresses Frame(KeyboardKey[] queued, params KeyboardKey[] down)
    {
        var queue = new Queue<KeyboardKey>(queued);
        // The key code 0 marks the end of the queue.
        return KeyPresses.Read(() => queue.Count > 0 ? (int)queue.Dequeue() : 0, k => down.Contains(k));
    }

    [Fact]
    public void Keys_tapped_and_let_go_between_frames_still_reach_the_game_once_each()
    {
        var keys = Frame(new[] { KeyboardKey.Escape, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.KpEnter, KeyboardKey.Enter, KeyboardKey.Z });
        // The second Escape is dropped, the keypad's Enter and the main one become a single
        // "Enter", and Z gives nothing.
        Assert.Equal(new[] { "Escape", "Space", "Enter" }, keys.Keys);
        Assert.False(keys.ToggleFullscreen);
    }

    [Theory]
    [InlineData(new[] { KeyboardKey.F11 }, new KeyboardKey[0])]
    // Alt released before the frame ran, but pressed first in the queue.
    [InlineData(new[] { KeyboardKey.LeftAlt, KeyboardKey.Enter }, new KeyboardKey[0])]
    [InlineData(new[] { KeyboardKey.KpEnter }, new[] { KeyboardKey.RightAlt })]
    public void F11_and_Alt_Enter_toggle_full_screen_and_are_not_the_game_s(KeyboardKey[] queued, KeyboardKey[] down)
    {
        var keys = Frame(queued, down);
        Assert.True(keys.ToggleFullscreen);
        Assert.Empty(keys.Keys);
    }

    [Theory]
    [InlineData(1, true)]
    // Tapped twice before the frame ran: on and off again.
    [InlineData(2, false)]
    public void F3_toggles_the_frame_time_readout_and_is_not_the_game_s(int taps, bool toggles)
    {
        // Unlike the game's keys, repeated F3 presses are not merged into one: two cancel out.
        var keys = Frame(Enumerable.Repeat(KeyboardKey.F3, taps).Append(KeyboardKey.Space).ToArray());
        Assert.Equal(toggles, keys.ToggleFrameTimes);
        Assert.Equal(new[] { "Space" }, keys.Keys);
        Assert.False(keys.ToggleFullscreen);
    }

    [Fact]
    public void An_empty_queue_gives_nothing_and_an_endless_one_does_not_hang()
    {
        Assert.Empty(Frame(Array.Empty<KeyboardKey>()).Keys);
        // This source never returns 0, so Read has to stop by itself.
        var endless = KeyPresses.Read(() => (int)KeyboardKey.Escape, _ => false);
        Assert.Equal(new[] { "Escape" }, endless.Keys);
    }

    [Fact]
    public void Shift_Tab_is_its_own_key_and_a_held_arrow_repeats_at_the_system_rate()
    {
        var queue = new Queue<KeyboardKey>(new[] { KeyboardKey.Tab });
        var keys = KeyPresses.Read(() => queue.Count > 0 ? (int)queue.Dequeue() : 0, k => k == KeyboardKey.LeftShift, k => k == KeyboardKey.Left);
        // Left was never queued; it comes from the repeat function alone.
        Assert.Equal(new[] { "Shift+Tab", "Left" }, keys.Keys);
    }
}
