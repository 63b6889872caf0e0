/*
 * Checks how mouse presses from a queue or counter are matched with the button state of each
 * frame, so that a click shorter than a frame is kept and a held one is not counted twice. The
 * table tests play a row of frames through one object and compare all the results, because
 * ShortClicks and MacPressCounter remember earlier frames. One test chains them: what
 * MacPressCounter.Read returns is the queued count for ShortClicks.Frame. X11RawPresses is tried
 * on a live display with clicks sent by xdotool.
 */
using Flagflow.Game.Editor;

namespace Flagflow.Desktop.Tests;

/// <summary>
/// A queued press waits one frame for the state to show it. After (1, false), a frame of (0, true)
/// claims it and gives 0, while (0, false) gives it out as 1 short click.
/// </summary>
public class ShortClicksTests
{
    // Each frame: (presses read from the queue, whether the button state showed a press) -> short clicks given.
    public static TheoryData<string, (int Queued, bool State)[], int[]> Frames => new()
    {
        { "a held click is seen by both in one frame", [(1, true), (0, false), (0, false)], [0, 0, 0] },
        { "the state sees it a frame before the queue", [(0, true), (1, false), (0, false)], [0, 0, 0] },
        { "the queue sees it a frame before the state", [(1, false), (0, true), (0, false)], [0, 0, 0] },
        { "a click shorter than a frame comes a frame late", [(1, false), (0, false), (0, false)], [0, 1, 0] },
        { "two taps in one frame are two clicks", [(2, false), (0, false)], [0, 2] },
        { "a tap then a held press in one frame", [(2, true), (0, false), (0, false)], [0, 1, 0] },
        { "no queue: the state alone", [(0, true), (0, false), (0, true), (0, false)], [0, 0, 0, 0] },
        { "nothing", [(0, false), (0, false)], [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Only_presses_the_button_state_never_showed_become_short_clicks(string name, (int Queued, bool State)[] frames, int[] expected)
    {
        var clicks = new ShortClicks();
        // ToArray runs the calls once and in frame order, which matters because each answer
        // depends on the frames before.
        var given = frames.Select(f => clicks.Frame(f.Queued, f.State)).ToArray();
        Assert.True(expected.SequenceEqual(given), $"{name}: gave {string.Join(",", given)}");
    }
}

/// <summary>
/// The rise is taken across the wrap of uint: from 4294967295 to 1 is 2 presses. A fall such as 100
/// to 3 gives 0 and becomes the new base, so the following 4 counts as 1. Presses made while the
/// pointer or focus is elsewhere move the base as well.
/// </summary>
public class MacPressCounterTests
{
    // Each frame: (the session's counter of left presses, cursor over the window, window focused) -> presses read.
    public static TheoryData<string, uint, (uint Counter, bool Over, bool Focused)[], int[]> Frames => new()
    {
        { "presses before the window opened are not counted", 40, [(40, true, true), (41, true, true)], [0, 1] },
        { "two presses in one frame", 0, [(2, true, true), (2, true, true)], [2, 0] },
        { "outside the window: not counted, and not later either", 5, [(6, false, true), (6, true, true)], [0, 0] },
        { "another window has the focus", 5, [(7, true, false), (8, true, true)], [0, 1] },
        { "the counter goes round past its top", uint.MaxValue - 1, [(uint.MaxValue, true, true), (1, true, true)], [1, 2] },
        { "the counter falls: nothing", 100, [(3, true, true), (4, true, true)], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_rise_of_the_counter_is_that_many_presses_while_the_window_has_the_pointer(string name, uint start, (uint Counter, bool Over, bool Focused)[] frames, int[] expected)
    {
        // Must hold the start value before the counter object is built, since that value is the
        // base for the first Read.
        uint counter = start;
        using var presses = new MacPressCounter(() => counter);
        // The frame's value is set before Read, which fetches it through the delegate.
        var read = frames.Select(f => { counter = f.Counter; return presses.Read(f.Over, f.Focused); }).ToArray();
        Assert.True(expected.SequenceEqual(read), $"{name}: read {string.Join(",", read)}");
    }

    [Fact]
    public void Counted_presses_the_button_state_missed_become_short_clicks_and_a_held_one_stays_one()
    {
        uint counter = 0;
        using var presses = new MacPressCounter(() => counter);
        var clicks = new ShortClicks();
        // Plays one frame through both objects. Going from 1 to 3 with no press in the state
        // queues two presses, which come out one frame later as 2.
        int Frame(uint now, bool statePressed)
        {
            counter = now;
            return clicks.Frame(presses.Read(overWindow: true, focused: true), statePressed);
        }
        // A held click: the counter and the state both see it.
        Assert.Equal([0, 0, 0], new[] { Frame(1, true), Frame(1, false), Frame(1, false) });
        // Two taps the state never saw.
        Assert.Equal([0, 2, 0], new[] { Frame(3, false), Frame(3, false), Frame(3, false) });
    }
}

public class X11RawPressesTests
{
    [WindowFact]
    public void The_display_queue_holds_each_left_click_however_short()
    {
        using var raw = X11RawPresses.TryOpen();
        Assert.NotNull(raw);
        raw.Sync();
        // Throws away presses queued before the test, so they cannot add to the count below.
        raw.Drain(count: false);
        // Two left clicks with no time between press and release, and one of another button.
        Xdotool("mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1", "click", "3");
        raw.Sync();
        // The click of button 3 is left out of the count.
        Assert.Equal(2, raw.Drain(count: true));
        Xdotool("click", "1");
        raw.Sync();
        Assert.Equal(0, raw.Drain(count: false));
        raw.Sync();
        // The click drained with count false is gone, not saved up for the next counting call.
        Assert.Equal(0, raw.Drain(count: true));
    }

    private static void Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
        // Stops at a failed xdotool call, which would otherwise look like lost clicks.
        Assert.Equal(0, p.ExitCode);
    }
}
