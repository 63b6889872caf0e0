using System.Numerics;

namespace Flagflow.Engine.Tests.Input;

public class InputActionsTests
{
    private static TestRuntime WithTable()
    {
        var t = new TestRuntime();
        t.Runtime.Input.Bind(new InputAction[]
        {
            new("Up", new[] { InputBinding.OfKey("Up"), InputBinding.OfButton(PadButton.DpadUp), InputBinding.OfStick(PadStick.LeftUp) }, Repeats: true),
            new("Submit", new[] { InputBinding.OfKey("Enter"), InputBinding.OfButton(PadButton.A) }),
        });
        return t;
    }

    /// <summary>Frames, out of <paramref name="frames"/>, on which the action fired.</summary>
    private static List<int> FiringFrames(TestRuntime t, string action, int frames)
    {
        var fired = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            t.Host.Step();
            if (t.Runtime.Input.Pressed(action)) fired.Add(i);
        }
        return fired;
    }

    [Fact]
    public void A_held_pad_direction_fires_once_then_repeats_after_the_delay_at_the_rate()
    {
        using var t = WithTable();
        t.Host.HoldPad(PadButton.DpadUp);
        // One second at 60 frames: the press, nothing for the delay, then one every interval.
        var fired = FiringFrames(t, "Up", 60);
        Assert.Equal(0, fired[0]);
        Assert.True(fired[1] >= (int)(InputActions.RepeatDelay * 60) - 1);
        int expected = 1 + (int)((1f - InputActions.RepeatDelay) / InputActions.RepeatInterval);
        Assert.InRange(fired.Count, expected - 1, expected + 1);
        t.Host.ReleasePad(PadButton.DpadUp);
        Assert.Empty(FiringFrames(t, "Up", 30));
        // A button that does not repeat fires once however long it is held.
        t.Host.HoldPad(PadButton.A);
        Assert.Equal(new[] { 0 }, FiringFrames(t, "Submit", 60));
    }

    [Theory]
    // Inside the dead zone nothing; past it a press; back a little (above the release zone) stays held, no second press.
    [InlineData(new[] { 0.3f }, 0)]
    [InlineData(new[] { 0.3f, 0.8f }, 1)]
    [InlineData(new[] { 0.8f, 0.45f, 0.8f }, 1)]
    [InlineData(new[] { 0.8f, 0.1f, 0.8f }, 2)]
    public void The_stick_counts_past_its_dead_zone_and_lets_go_only_well_inside_it(float[] ups, int presses)
    {
        using var t = WithTable();
        int fired = 0;
        foreach (var y in ups)
        {
            t.Host.Sticks(new Vector2(0f, y));
            // Short of the repeat delay, so only fresh pushes count.
            for (int i = 0; i < 6; i++) { t.Host.Step(); if (t.Runtime.Input.Pressed("Up")) fired++; }
        }
        Assert.Equal(presses, fired);
    }

    [Fact]
    public void Keys_and_pad_set_the_last_device_a_pointer_press_takes_it_back_and_an_unplugged_pad_lets_go()
    {
        using var t = WithTable();
        Assert.Equal(InputDevice.Pointer, t.Runtime.Input.LastDevice);
        t.Host.Key("Enter");
        Assert.True(t.Runtime.Input.Pressed("Submit"));
        Assert.Equal(InputDevice.Keyboard, t.Runtime.Input.LastDevice);
        t.Host.HoldPad(PadButton.DpadUp);
        t.Host.Step();
        Assert.Equal(InputDevice.Pad, t.Runtime.Input.LastDevice);
        Assert.True(t.Runtime.Gamepad.ConnectionChanged);
        t.Host.PadConnected = false;
        t.Host.Step();
        Assert.False(t.Runtime.Gamepad.Connected);
        Assert.False(t.Runtime.Gamepad.IsHeld(PadButton.DpadUp));
        Assert.Empty(FiringFrames(t, "Up", 40));
        t.Host.Press(new Vector2(10, 10));
        Assert.Equal(InputDevice.Pointer, t.Runtime.Input.LastDevice);
    }
}
