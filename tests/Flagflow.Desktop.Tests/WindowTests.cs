/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its error
 * output and the pixels of the screenshot it saves. Tests that read a picture check the exit code
 * first, so a failed start is reported as such and not as a missing file. Expected pixel positions
 * come from the same canvas and letterbox arithmetic the game's code offers, through Boxed or a
 * local copy of it, and AssertBars covers the area outside the box. The two tests of refused input
 * are plain facts and run without a display; the others need one.
 */
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game;
using Flagflow.Game.Core;
using Flagflow.Game.Scenes;

namespace Flagflow.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void The_game_binary_rejects_a_bad_option_with_exit_code_2_before_opening_a_window()
    {
        // The dispose belongs to the GameProcess that Run hands back, so its folder and output
        // stay usable until the test ends.
        using var game = new GameProcess().Run("--bogus");
        Assert.Equal(2, game.ExitCode);
        Assert.Contains("Unknown option '--bogus'", game.Stderr);
    }

    [Fact]
    public void A_broken_level_file_is_named_with_its_field_and_nothing_starts()
    {
        using var game = new GameProcess();
        // The file is valid JSON, so the refusal has to come from checking the value of ballNum
        // and not from parsing. That is why the error output must name the field as well as the
        // file.
        File.WriteAllText(game.PathIn("Sea.json"), """{ "ballNum": 99999, "emitters": [] }""");
        game.Run("--level-file", game.PathIn("Sea.json"), "--solve", "--frames", "1");
        Assert.Equal(2, game.ExitCode);
        Assert.Contains("Sea.json", game.Stderr);
        Assert.Contains("ballNum", game.Stderr);
    }

    [WindowFact]
    public void Seen_from_the_camera_plus_x_is_on_the_right_and_plus_z_is_up()
    {
        using var game = new GameProcess().Run("--test-pattern", "--windowed", "540x960", "--screenshot", "pattern.png", "--frames", "3");
        Assert.Equal(0, game.ExitCode);
        var shot = Screenshot.Load(game.PathIn("pattern.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // Only the 3D band: the UI below has its own colours.
        int top = shot.Height / 8, bottom = shot.Height / 2;
        // The colours are matched by wide channel ranges and not by exact value, because shading
        // changes them. The 500-pixel minimum below keeps a few stray pixels from passing as a
        // box, and the mean position then tells where the box lies.
        var red = shot.Find(c => c.R > 150 && c.G < 100 && c.B < 100, top, bottom);
        var blue = shot.Find(c => c.B > 150 && c.R < 80 && c.G < 140, top, bottom);
        Assert.True(red.Count > 500, $"the red box at +x is missing ({red.Count} red pixels)");
        Assert.True(red.MeanX > shot.Width * 0.6, $"the red box at +x is drawn at x = {red.MeanX:0} of {shot.Width}: the picture is mirrored");
        Assert.True(blue.Count > 500, $"the blue box at +z is missing ({blue.Count} blue pixels)");
        Assert.True(blue.MeanY < red.MeanY, "the blue box at +z should be above the red one at z = 0");
        // The blue box sits at x = 0, so its mean must fall in the middle fifth of the width: 216
        // to 324 of 540 pixels.
        Assert.InRange(blue.MeanX, shot.Width * 0.4, shot.Width * 0.6);

        // The fluid's balls: a patch of many shaded colours where the scene put them, not the bare background.
        float tanHalf = MathF.Tan(60f * 0.5f * MathF.PI / 180f), depth = TestPattern.CameraPosition.Y;
        // Projects a world point to a pixel by hand for a camera looking straight down with a 60
        // degree vertical view. Half the visible height at the ground is depth times tan 30, and
        // the width follows from the aspect ratio. A point level with the camera in x gives 0, so
        // (1 + 0) * 0.5 * 540 = pixel 270. Z is subtracted because pixel rows count downwards
        // while +z is up.
        var rel = TestPattern.InsideBalls - TestPattern.CameraPosition;
        int px = (int)((1f + rel.X / (depth * tanHalf * shot.Width / shot.Height)) * 0.5f * shot.Width);
        int py = (int)((1f - rel.Z / (depth * tanHalf)) * 0.5f * shot.Height);
        // The patch is 30 by 30 pixels, 900 in all. Shaded balls give many distinct colours, so
        // more than 40 are asked for, and under a tenth of the patch may still look like
        // background. The channels are packed into one integer so that the set counts whole
        // colours.
        var patch = new HashSet<int>();
        int background = 0;
        for (int y = py - 15; y < py + 15; y++)
            for (int x = px - 15; x < px + 15; x++)
            {
                var c = shot.At(x, y);
                patch.Add((c.R << 16) | (c.G << 8) | c.B);
                if (Screenshot.Near(c, TestPattern.Background, 6)) background++;
            }
        Assert.True(patch.Count > 40 && background < 90, $"no balls around ({px}, {py}): {patch.Count} colours, {background} background pixels of 900");
    }

    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("800x600")]
    [InlineData("420x1000")]
    [InlineData("360x1000")]
    [InlineData("1280x720")]
    [InlineData("fullscreen")]
    public void The_button_is_drawn_in_its_colour_where_the_canvas_puts_it_for_any_window_shape(string window)
    {
        var args = new List<string> { "--test-pattern", "--screenshot", "shot.png", "--frames", "3" };
        args.AddRange(window == "fullscreen" ? new[] { "--fullscreen" } : new[] { "--windowed", window });
        using var game = new GameProcess().Run(args.ToArray());
        Assert.Equal(0, game.ExitCode);
        var shot = Screenshot.Load(game.PathIn("shot.png"));
        // A full-screen size depends on the monitor, so only a lower bound is possible: larger
        // than 540x960 both ways, or wider than 960 for a low landscape screen. A windowed run
        // must give the requested size to the pixel.
        if (window == "fullscreen") Assert.True(shot.Width > 540 && shot.Height > 960 || shot.Width > 960, $"full screen gave only {shot.Width}x{shot.Height}");
        else Assert.Equal(window, $"{shot.Width}x{shot.Height}");
        var (screen, toWindow) = Boxed(shot);
        AssertBars(shot);

        // Left of the label, inside the rounded ends.
        var inside = toWindow(UIDrawList.CanvasToScreen(screen, TestPattern.ButtonCenter + new Vector2(-TestPattern.ButtonSize.X * 0.3f, 0f)));
        var c = shot.At((int)inside.X, (int)inside.Y);
        Assert.True(Screenshot.Near(c, TestPattern.ButtonColor, 10), $"expected the button's green at {inside}, found {c.R},{c.G},{c.B}");

        // Samples 60 canvas units beyond the button's left end. The wider tolerance of 30 makes
        // this the stricter check, since even a colour merely close to the button's green fails.
        var outside = toWindow(UIDrawList.CanvasToScreen(screen, TestPattern.ButtonCenter + new Vector2(-TestPattern.ButtonSize.X * 0.5f - 60f, 0f)));
        var o = shot.At((int)outside.X, (int)outside.Y);
        Assert.False(Screenshot.Near(o, TestPattern.ButtonColor, 30), $"the button reaches too far: green at {outside}");
        Assert.True(shot.DistinctColors > 200, "the check scene should show shading, text and icons");

        // Scroll view content shows inside its viewport and is cut off outside it.
        var inView = toWindow(UIDrawList.CanvasToScreen(screen, TestPattern.ViewportCenter));
        // One full viewport height above the centre is half a height past the top edge, where
        // unclipped scroll content would show.
        var aboveView = toWindow(UIDrawList.CanvasToScreen(screen, TestPattern.ViewportCenter + new Vector2(0f, TestPattern.ViewportSize.Y)));
        Assert.True(Screenshot.Near(shot.At((int)inView.X, (int)inView.Y), TestPattern.ClippedColor, 10), "scroll content missing inside its viewport");
        Assert.False(Screenshot.Near(shot.At((int)aboveView.X, (int)aboveView.Y), TestPattern.ClippedColor, 60), "scroll content drawn outside its viewport");
    }

    /// <summary>The game's screen inside a window of the shot's size, and the way from its pixels to the window's.</summary>
    private static (ScreenInfo Screen, Func<Vector2, Vector2> ToWindow) Boxed(Screenshot shot)
    {
        // Canvas positions are first mapped inside the box and then moved by the box's corner.
        // Leaving out that second step would sample the wrong pixels as soon as the window has
        // bars.
        var box = Letterbox.Fit(shot.Width, shot.Height);
        return (new ScreenInfo { Width = box.Width, Height = box.Height, CanvasHeight = Config.CANVAS_HEIGHT }, p => p + new Vector2(box.X, box.Y));
    }

    /// <summary>Outside the box the window shows only the bars' colour.</summary>
    private static void AssertBars(Screenshot shot)
    {
        var box = Letterbox.Fit(shot.Width, shot.Height);
        // Takes one point in the middle of each bar, with the second of a pair near a corner so
        // that the bars are not probed only along the centre line. A window with no bars leaves
        // the list empty and passes.
        var outside = new List<(int X, int Y)>();
        if (box.Y > 0) outside.AddRange(new[] { (shot.Width / 2, box.Y / 2), (3, shot.Height - 1 - box.Y / 2) });
        if (box.X > 0) outside.AddRange(new[] { (box.X / 2, shot.Height / 2), (shot.Width - 1 - box.X / 2, 3) });
        foreach (var (x, y) in outside)
        {
            var c = shot.At(x, y);
            // The match is exact, with no tolerance, because the bars are a flat colour; even a
            // faint overlap from the game's drawing fails.
            Assert.True(c.R == Letterbox.BarColor.R && c.G == Letterbox.BarColor.G && c.B == Letterbox.BarColor.B, $"something drawn on the bar at ({x}, {y}): {c.R},{c.G},{c.B}");
        }
    }

    [WindowTheory]
    [InlineData("420x1000")]
    [InlineData("360x1000")]
    [InlineData("1280x720")]
    public void In_a_level_the_home_and_play_buttons_are_whole_and_a_tap_lands_where_they_are_drawn(string window)
    {
        int w = int.Parse(window.Split('x')[0], CultureInfo.InvariantCulture), h = int.Parse(window.Split('x')[1], CultureInfo.InvariantCulture);
        var box = Letterbox.Fit(w, h);
        var screen = new ScreenInfo { Width = box.Width, Height = box.Height, CanvasHeight = Config.CANVAS_HEIGHT };
        Vector2 ToWindow(Vector2 canvas) => UIDrawList.CanvasToScreen(screen, canvas) + new Vector2(box.X, box.Y);
        // The home button's outer edge, and the play button above its label, where the level screen puts them.
        var homeEdge = ToWindow(new Vector2(-420f - 50f, 860f));
        // The offset of 55 units lifts the sample off the label, whose glyphs would otherwise hide
        // the button's green. These positions repeat the level screen's layout and must be changed
        // along with it.
        var play = ToWindow(new Vector2(0f, -800f + 55f));
        Assert.True(homeEdge.X >= box.X && homeEdge.Y >= box.Y, $"the home button starts outside the box at {homeEdge}");

        // Both runs use the same level, seed and window, so the tap is what should make the play
        // button's pixel differ between the two pictures.
        using var before = new GameProcess().Run("--level", "1", "--seed", "3", "--windowed", window, "--screenshot", "before.png", "--frames", "20");
        Assert.Equal(0, before.ExitCode);
        var shot = Screenshot.Load(before.PathIn("before.png"));
        AssertBars(shot);
        Assert.True(Screenshot.Near(shot.At((int)homeEdge.X, (int)homeEdge.Y), Flagflow.Game.Scenes.UiKit.Blue, 16), $"no home button at its edge {homeEdge}");
        Assert.True(Screenshot.Near(shot.At((int)play.X, (int)play.Y), Flagflow.Game.Scenes.UiKit.Green, 24), $"no play button at {play}");

        // A tap at the play button's window pixel presses it: it shrinks away.
        using var after = new GameProcess().Run("--level", "1", "--seed", "3", "--windowed", window, "--tap",
            FormattableString.Invariant($"{play.X:0},{play.Y:0}@10"), "--screenshot", "after.png", "--frames", "60");
        Assert.Equal(0, after.ExitCode);
        var tapped = Screenshot.Load(after.PathIn("after.png"));
        // The tolerance of 40 is wider than the 24 used to find the button, so a button that is
        // only slightly tinted by the press still counts as present and fails.
        Assert.False(Screenshot.Near(tapped.At((int)play.X, (int)play.Y), Flagflow.Game.Scenes.UiKit.Green, 40), "the tap did not reach the play button");
    }

    [WindowFact]
    public void A_translucent_backdrop_dims_evenly_without_seams()
    {
        using var game = new GameProcess().Run("--test-pattern", "--windowed", "1280x720", "--screenshot", "dim.png", "--frames", "3");
        Assert.Equal(0, game.ExitCode);
        var shot = Screenshot.Load(game.PathIn("dim.png"));
        var (screen, toWindow) = Boxed(shot);
        var centre = toWindow(UIDrawList.CanvasToScreen(screen, TestPattern.DimmerCenter));
        // Turns half the band's height from canvas units into pixels by the box's scale.
        float half = TestPattern.DimmerSize.Y * 0.5f * screen.Height / screen.CanvasHeight;

        // Over the plain background the band is the background dimmed once; a seam is darker, where it was laid twice.
        var a = TestPattern.DimmerColor.A;
        // Ordinary alpha blending on channels from 0 to 1. Blending twice moves further towards
        // the dimmer's colour: with black at an alpha of 0.5, 0.8 becomes 0.4 once and 0.2 twice,
        // which is how an overlap shows.
        Engine.Color Over(Engine.Color under) => new(
            under.R + (TestPattern.DimmerColor.R - under.R) * a, under.G + (TestPattern.DimmerColor.G - under.G) * a, under.B + (TestPattern.DimmerColor.B - under.B) * a);
        var once = Over(TestPattern.Background);
        int evenly = 0, darker = 0;
        // The first and last rows are left out because the band's edge may cover them only in
        // part, and such pixels match neither count.
        for (int y = (int)MathF.Ceiling(centre.Y - half) + 1; y < (int)(centre.Y + half) - 1; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.At(x, y);
                if (c.R == Letterbox.BarColor.R && c.G == Letterbox.BarColor.G && c.B == Letterbox.BarColor.B) continue;
                // Screenshot channels run to 255, so the expected sum is scaled up before
                // comparing. The slack of 12 over three channels absorbs rounding. Pixels brighter
                // than expected are counted in neither total, which is why the band's presence is
                // checked separately below.
                if (Screenshot.Near(c, once, 3)) evenly++;
                else if (c.R + c.G + c.B < (once.R + once.G + once.B) * 255 - 12) darker++;
            }
        Assert.True(evenly > screen.Width * 2, $"the backdrop band is missing ({evenly} dimmed pixels)");
        Assert.True(darker == 0, $"{darker} pixels of the backdrop are darker than the rest: seams");
    }

    [WindowTheory]
    [InlineData("English")]
    [InlineData("Chinese")]
    [InlineData("Arabic")]
    public void The_game_starts_and_draws_its_first_screen_with_the_shipped_fonts(string language)
    {
        using var game = new GameProcess().Run("--lang", language, "--screenshot", "game.png", "--frames", "10");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        var shot = Screenshot.Load(game.PathIn("game.png"));
        // Without --windowed the window is fitted to the screen: 9:16, at most the canvas's own size.
        Assert.InRange(shot.Width * 16 - shot.Height * 9, -9, 9);
        Assert.InRange(shot.Height, WindowPlacement.MinHeight, WindowPlacement.CanvasHeight);
        Assert.True(shot.LargestColorShare < 0.995, "the first screen is a single flat colour");
        Assert.True(Directory.Exists(game.DataDir), "the game should use the data folder it was given");
        // raylib falls back to its pixel font without a word; the font set says so, and that must not happen.
        Assert.DoesNotContain("Cannot load", game.Stderr);
    }

    /// <summary>
    /// A later start draws from the atlases an earlier one baked into the data folder: the hub with its
    /// calendar (text in the language) must look as it does on a start that bakes them (their mipmaps are
    /// made on the CPU, so glyph edges may differ a little; text in a wrong or missing face would not).
    /// </summary>
    [WindowTheory]
    [InlineData("English")]
    [InlineData("Chinese")]
    [InlineData("Arabic")]
    public void A_later_start_draws_its_text_from_the_atlases_an_earlier_one_baked(string language)
    {
        // The one-frame run must come first: it fills this process's data folder, which the third
        // run then reuses. The second process has a folder of its own and so bakes its atlases
        // afresh. Language, seed and frame count match in the two compared runs, leaving the
        // atlases as the intended difference.
        using var game = new GameProcess().Run("--lang", language, "--seed", "1", "--frames", "1");
        using var fresh = new GameProcess().Run("--lang", language, "--seed", "1", "--screenshot", "hub.png", "--frames", "240");
        game.Run("--lang", language, "--seed", "1", "--screenshot", "hub.png", "--frames", "240");
        Assert.True(fresh.ExitCode == 0 && game.ExitCode == 0, $"exit codes {fresh.ExitCode}, {game.ExitCode}: {fresh.Stderr}{game.Stderr}");
        Assert.DoesNotContain("Cannot load", game.Stderr);
        var baked = Screenshot.Load(fresh.PathIn("hub.png"));
        var again = Screenshot.Load(game.PathIn("hub.png"));
        Assert.Equal((baked.Width, baked.Height), (again.Width, again.Height));
        int differ = 0;
        for (int y = 0; y < baked.Height; y++)
            for (int x = 0; x < baked.Width; x++)
            {
                Raylib_cs.Color a = again.At(x, y), b = baked.At(x, y);
                if (Math.Abs(a.R - b.R) > 40 || Math.Abs(a.G - b.G) > 40 || Math.Abs(a.B - b.B) > 40) differ++;
            }
        // Up to one pixel in a thousand may differ by more than 40 in some channel; a 540x960
        // picture of 518,400 pixels allows fewer than 518.
        Assert.True(differ < baked.Width * baked.Height / 1000, $"{differ} pixels differ from a start that baked its atlases");
    }

    [WindowFact]
    public void With_a_sound_device_the_game_plays_its_sounds_through_it_and_exits_cleanly()
    {
        using var game = new GameProcess();
        // ALSA's null plugin is a working device that discards what it is sent: the real output path runs.
        var conf = game.PathIn("alsa-null.conf");
        File.WriteAllText(conf, "pcm.!default {\n  type null\n}\nctl.!default {\n  type hw\n  card 0\n}\n");
        // Has to be set before Run, since the child process receives its environment when it
        // starts.
        game.Environment["ALSA_CONFIG_PATH"] = conf;
        // The hub's music, then each of the three level tracks, all streamed from their Ogg files.
        foreach (string[] start in new[] { Array.Empty<string>(), ["--level", "1"], ["--level", "2"], ["--level", "3"] })
        {
            game.Run([.. start, "--screenshot", "sound.png", "--frames", "90"]);
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
            // The error output is searched as well as the exit code, so that a run which ends
            // normally but reports trouble with its sound still fails.
            Assert.DoesNotContain("No sound device", game.Stderr);
            Assert.DoesNotContain("Cannot play", game.Stderr);
            Assert.DoesNotContain("unavailable", game.Stderr);
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var game = new GameProcess();
        // A plain file takes the folder's name, so nothing can be created beneath it whatever
        // rights the user has. Removing write permission instead would not stop a run as root.
        File.WriteAllText(game.PathIn("blocker"), "a file where a folder should be");
        game.Run("--test-pattern", "--screenshot", Path.Combine("blocker", "shot.png"), "--frames", "1");
        Assert.NotEqual(0, game.ExitCode);
        Assert.Contains("could not write the screenshot", game.Stderr);
    }
}
