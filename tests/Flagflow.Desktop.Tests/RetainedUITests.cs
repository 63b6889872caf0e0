using System.Globalization;

namespace Flagflow.Desktop.Tests;

/// <summary>
/// The UI kept in a layer and redrawn only where it changed must show what drawing all of it every frame
/// shows: the same seeded run is taken both ways, at moments when panels, coins and text are on the move.
/// </summary>
public class RetainedUITests
{
    [WindowTheory]
    [InlineData("540x960", 40, new string[0])] // the sign-in calendar popping in over the map
    [InlineData("540x960", 250, new[] { "--tap", "270,760@200" })] // checked in: coins flying to the counter
    [InlineData("540x960", 212, new[] { "--tap", "495,155@200" })] // the calendar shrinking away
    [InlineData("420x1000", 330, new[] { "--level", "1", "--solve" })] // the win panel growing, letterboxed
    [InlineData("1280x720", 480, new[] { "--level", "1", "--solve" })] // its reward counting up, pillarboxed
    public void Redrawing_only_what_changed_shows_the_same_picture(string size, int frames, string[] extra)
    {
        var live = Take("0", size, frames, extra);
        var kept = Take("1", size, frames, extra);
        Assert.Equal((live.Width, live.Height), (kept.Width, kept.Height));
        // Premultiplied blending rounds differently by a step or two; a stale or missing graphic is far more.
        int off = live.CountDiffering(kept, 6);
        Assert.True(off == 0, $"{off} pixels differ between drawing all of the UI and redrawing only what changed");
    }

    private static Screenshot Take(string layer, string size, int frames, string[] extra)
    {
        using var game = new GameProcess();
        game.Environment["FLAGFLOW_UI_LAYER"] = layer;
        var args = new[] { "--windowed", size, "--quality", "low", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", "shot.png" };
        game.Run(args.Concat(extra).ToArray());
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        return Screenshot.Load(game.PathIn("shot.png"));
    }
}
