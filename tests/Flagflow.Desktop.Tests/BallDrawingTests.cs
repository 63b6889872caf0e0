namespace Flagflow.Desktop.Tests;

/// <summary>
/// Balls go to GL as points where the GPU draws points as large as a ball, and as quads where it does not: both
/// must show the same balls, the same size, the same way up and in the same looks.
/// </summary>
public class BallDrawingTests
{
    [WindowTheory]
    [InlineData("540x960", "low")]
    [InlineData("1280x720", "low")] // pillarboxed
    [InlineData("420x1000", "low")] // letterboxed
    public void Points_and_quads_draw_the_same_balls(string size, string quality)
    {
        // The check scene's packed balls of four colours hold still, so two runs can be compared pixel for pixel.
        var points = Take("0", size, quality);
        var quads = Take("1", size, quality);
        Assert.Equal((points.Width, points.Height), (quads.Width, quads.Height));
        int off = points.CountDiffering(quads, 6);
        // A ball flipped, sized or lit otherwise is thousands of pixels; rounding on a point's edge is a few.
        Assert.True(off < points.Width * points.Height / 2000, $"{off} pixels differ between balls drawn as points and as quads");
    }

    private static Screenshot Take(string quads, string size, string quality)
    {
        using var game = new GameProcess();
        game.Environment["FLAGFLOW_BALL_QUADS"] = quads;
        game.Run("--test-pattern", "--windowed", size, "--quality", quality, "--seed", "1", "--frames", "3", "--screenshot", "shot.png");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        return Screenshot.Load(game.PathIn("shot.png"));
    }
}
