namespace Flagflow.Desktop.Tests;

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
        var given = frames.Select(f => clicks.Frame(f.Queued, f.State)).ToArray();
        Assert.True(expected.SequenceEqual(given), $"{name}: gave {string.Join(",", given)}");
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
        raw.Drain(count: false);
        // Two left clicks with no time between press and release, and one of another button.
        Xdotool("mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1", "click", "3");
        raw.Sync();
        Assert.Equal(2, raw.Drain(count: true));
        Xdotool("click", "1");
        raw.Sync();
        Assert.Equal(0, raw.Drain(count: false));
        raw.Sync();
        Assert.Equal(0, raw.Drain(count: true));
    }

    private static void Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
