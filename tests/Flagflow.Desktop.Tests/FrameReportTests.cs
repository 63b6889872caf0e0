using System.Globalization;

namespace Flagflow.Desktop.Tests;

/// <summary>What the frame report says about a real window: no garbage once warm, and the fields the benchmark reads.</summary>
public class FrameReportTests
{
    private const int WarmFramesChecked = 300;

    private static Dictionary<string, string> Report(params string[] args)
    {
        using var game = new GameProcess().Run(args);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        var line = game.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("target=", StringComparison.Ordinal));
        Assert.True(line is not null, $"no report line in: {game.Stdout}");
        return line.Trim().Split(' ').Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
    }

    /// <summary>Frames are stepped at a fixed 1/60 s, so the game is in the same state at the same frame under any load.</summary>
    [WindowTheory]
    [InlineData("hub", 500, new string[0])]
    [InlineData("Level1", 900, new[] { "--level", "1", "--solve" })]
    public void The_last_few_hundred_frames_of_the_hub_and_of_a_played_level_allocate_nothing(string target, int frames, string[] extra)
    {
        var args = new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-report", "--quality", "low" }.Concat(extra).ToArray();
        var r = Report(args);
        Assert.Equal(target, r["target"]);
        foreach (var key in new[] { "frame_median_ms", "frame_p95_ms", "sim_median_ms", "scene_median_ms", "ui_median_ms", "worst_ms", "rss_mb", "first_frame_ms" })
            Assert.True(double.TryParse(r[key], CultureInfo.InvariantCulture, out var v) && v >= 0, $"{key}={r.GetValueOrDefault(key)}");
        int last = int.Parse(r["alloc_last_frame"], CultureInfo.InvariantCulture);
        Assert.True(last < frames - WarmFramesChecked, $"frame {last} of {frames} allocated; the last {WarmFramesChecked} must not");
    }
}
