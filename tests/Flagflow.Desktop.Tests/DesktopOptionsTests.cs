/*
 * Checks how a command line and environment variables become desktop options, and what is reported
 * when they do not. Most tests hand DesktopOptions.Parse a split line and a lookup function for
 * variables, then read the result. That result either carries Options, which the tests compare
 * field by field, or has null there. In the null case Report writes to the writers it is given and
 * returns the exit code: 2 for a mistake, 0 for help or version. One theory instead checks which
 * graphics quality a renderer's name leads to.
 */
using System.Globalization;
using Flagflow.Game.Core;
using Flagflow.Game.Play;
namespace Flagflow.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// Only the text of this path matters: the tests compare strings and create no folder. It is
    /// rooted in the temp folder, so the data folder made from it is absolute before parsing and
    /// can be compared as it stands.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "flagflow-options-home");

    /// <summary>
    /// An empty line is handled apart because splitting "" gives one empty argument, not none. The
    /// split knows no quotes, so a value in a test line cannot hold a space. Only FLAGFLOW_DATA_DIR
    /// is replaced, and a null there reads as unset whatever the machine has; other names come from
    /// the real environment.
    /// </summary>
    private static OptionsParseResult Parse(string line, string? envDataDir = null) =>
        DesktopOptions.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '),
            name => name == "FLAGFLOW_DATA_DIR" ? envDataDir : Environment.GetEnvironmentVariable(name));

    [Fact]
    public void No_arguments_leave_the_window_to_the_screen_and_use_the_user_data_folder()
    {
        var o = Parse("").Options!;
        Assert.False(o.WindowSizeGiven);
        Assert.True(Parse("--windowed 720x1280").Options!.WindowSizeGiven);
        // The size is filled in even when none was given, so WindowSizeGiven is what tells a
        // default 540x960 from a requested one.
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Fullscreen);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        // DoNotVerify returns the path even where the folder does not exist yet; the plain call
        // would give an empty string there and the expected path would be wrong.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.GetFullPath(Path.Combine(local, "Flagflow")), o.DataDir);
    }

    /// <summary>
    /// The flag beats the environment, which beats the default. An empty or blank variable counts
    /// as unset, so "" without a flag ends at the default.
    /// </summary>
    [Theory]
    [InlineData(null, null, "default")]
    [InlineData("env", null, "env")]
    [InlineData("env", "flag", "flag")]
    [InlineData("", null, "default")]
    [InlineData("   ", "flag", "flag")]
    public void Data_folder_comes_from_the_flag_then_the_environment_then_the_default(string? env, string? flag, string expected)
    {
        // Null stays unset and a blank value is passed on untouched, because putting it under Home
        // would turn it into a real path.
        var envDir = env is null ? null : env.Trim().Length == 0 ? env : Path.Combine(Home, env);
        var line = flag is null ? "" : $"--data-dir {Path.Combine(Home, flag)}";
        var o = Parse(line, envDir).Options!;
        // The default's parent folder depends on the machine, so only the last folder is checked
        // here; the test without arguments checks the whole path.
        if (expected == "default") Assert.EndsWith(Path.DirectorySeparatorChar + "Flagflow", o.DataDir);
        else Assert.Equal(Path.Combine(Home, expected), o.DataDir);
    }

    /// <summary>
    /// Names and the size's x are read in any letter case. A screenshot alone sets 10 frames, but
    /// an explicit --frames 2 wins. A value may begin with a single dash, as -42 does, and only the
    /// first = separates name from value, so --data-dir=a=b gives the folder a=b.
    /// </summary>
    [Theory]
    [InlineData("--windowed 800x600", "size", "800x600")]
    [InlineData("--windowed=1080X1920", "size", "1080x1920")]
    [InlineData("--fullscreen", "fullscreen", "True")]
    [InlineData("--level 12", "level", "12")]
    [InlineData("--lang chinese", "lang", "Chinese")]
    [InlineData("--lang=ARABIC", "lang", "Arabic")]
    [InlineData("--seed -42", "seed", "-42")]
    [InlineData("--frames 3", "frames", "3")]
    [InlineData("--screenshot shot.png", "frames", "10")]
    [InlineData("--screenshot shot.png --frames 2", "frames", "2")]
    [InlineData("--test-pattern --frames 1", "pattern", "True")]
    [InlineData("--tap 270,880@30 --tap=10.5,20@31", "taps", "270,880@30 10.5,20@31")]
    [InlineData("--level 2 --solve", "solve", "True")]
    [InlineData("--level-file bench.json --solve", "solve", "True")]
    [InlineData("--level-file=bench.json", "levelfile", "bench.json")]
    [InlineData("", "quality", "auto")]
    [InlineData("--quality low", "quality", "Low")]
    [InlineData("--quality=HIGH", "quality", "High")]
    [InlineData("--quality Auto", "quality", "auto")]
    [InlineData("--frames 5 --frame-report", "report", "True")]
    // Every option's value may follow an = sign as well as a space.
    [InlineData("--level=12", "level", "12")]
    [InlineData("--seed=-42", "seed", "-42")]
    [InlineData("--frames=3", "frames", "3")]
    [InlineData("--screenshot=shot.png --frames=2", "frames", "2")]
    [InlineData("--data-dir=saves", "data", "saves")]
    [InlineData("--data-dir=a=b", "data", "a=b")]
    public void Good_values_are_read(string line, string field, string expected)
    {
        var o = Parse(line).Options;
        // A line refused by mistake fails here, before the switch reads its fields.
        Assert.NotNull(o);
        // Each field is turned into text so one theory can cover them all. Numbers use the
        // invariant culture, so 10.5 keeps its point on any machine. A null quality reads as
        // "auto", and paths are made relative again because the options hold them absolute. A
        // misspelt field name throws instead of passing.
        string actual = field switch
        {
            "size" => $"{o.WindowWidth}x{o.WindowHeight}",
            "fullscreen" => o.Fullscreen.ToString(),
            "level" => o.Level?.ToString(CultureInfo.InvariantCulture)!,
            "lang" => o.Language!,
            "seed" => o.Seed?.ToString(CultureInfo.InvariantCulture)!,
            "frames" => o.Frames?.ToString(CultureInfo.InvariantCulture)!,
            "pattern" => o.TestPattern.ToString(),
            "solve" => o.Solve.ToString(),
            "quality" => o.Quality?.ToString() ?? "auto",
            "report" => o.FrameReport.ToString(),
            "data" => Path.GetRelativePath(Directory.GetCurrentDirectory(), o.DataDir),
            "levelfile" => Path.GetRelativePath(Directory.GetCurrentDirectory(), o.LevelFile!),
            "taps" => string.Join(" ", o.Taps.Select(t => FormattableString.Invariant($"{t.X},{t.Y}@{t.Frame}"))),
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// An explicit --quality auto also overrides the variable: with "low" in the environment it
    /// still gives null, shown as "auto", and does not fall back to Low.
    /// </summary>
    [Theory]
    [InlineData(null, "--quality high", "High")]
    [InlineData("low", "", "Low")]
    [InlineData("low", "--quality auto", "auto")]
    public void Quality_comes_from_the_flag_before_the_environment(string? env, string line, string expected)
    {
        // The shared Parse helper replaces only the data folder's variable, so this test passes
        // its own lookup for FLAGFLOW_QUALITY.
        var o = DesktopOptions.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '), name => name == "FLAGFLOW_QUALITY" ? env : Environment.GetEnvironmentVariable(name)).Options!;
        Assert.Equal(expected, o.Quality?.ToString() ?? "auto");
    }

    /// <summary>
    /// LLVM in a name is not enough for Low: the Radeon row mentions it and stays High. A software
    /// renderer wrapped in another name, as in the zink row, is still Low, and an empty name gives
    /// High.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", GraphicsQuality.Low)]
    [InlineData("softpipe", GraphicsQuality.Low)]
    [InlineData("SwiftShader Device (Subzero)", GraphicsQuality.Low)]
    [InlineData("Microsoft Basic Render Driver", GraphicsQuality.Low)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits))", GraphicsQuality.Low)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsQuality.High)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", GraphicsQuality.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High)]
    [InlineData("", GraphicsQuality.High)]
    public void Software_renderers_draw_at_low_quality_and_GPUs_at_high(string renderer, GraphicsQuality expected) =>
        Assert.Equal(expected, SoftwareRenderer.QualityFor(renderer));

    [Fact]
    public void Screenshot_path_is_made_absolute()
    {
        var o = Parse("--screenshot out.png").Options!;
        // A relative name is resolved against the current directory, which parser and test share.
        Assert.Equal(Path.GetFullPath("out.png"), o.ScreenshotPath);
    }

    /// <summary>
    /// Messages are fragments, matched anywhere in the output. A following option is not taken as a
    /// value, so --level --fullscreen lacks one, while --frames= has an empty value and is refused
    /// as a bad number. Tap frames start at 1, a quality must be a name and not a number, and 20x20
    /// is refused although its form is right.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("level 3", "Unknown option 'level'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level --fullscreen", "--level needs a value")]
    [InlineData("--level 0", "--level expects a level number")]
    [InlineData("--level two", "--level expects a level number")]
    [InlineData("--windowed 800", "--windowed expects WIDTHxHEIGHT")]
    [InlineData("--windowed 20x20", "--windowed expects WIDTHxHEIGHT")]
    [InlineData("--windowed axb", "--windowed expects WIDTHxHEIGHT")]
    [InlineData("--lang Klingon", "--lang expects one of English, Chinese, Arabic")]
    [InlineData("--frames 0", "--frames expects a whole number from 1")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--screenshot shot.jpg", "--screenshot writes a PNG")]
    [InlineData("--fullscreen --windowed 800x600", "cannot both be given")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--level 2 --level 3", "--level is given more than once")]
    [InlineData("--solve", "--solve needs --level N or --level-file FILE")]
    [InlineData("--level 2 --level-file bench.json", "--level and --level-file cannot both be given")]
    [InlineData("--level-file", "--level-file needs a value")]
    [InlineData("--tap 10,20", "--tap expects X,Y@FRAME")]
    [InlineData("--tap 10,20@0", "--tap expects X,Y@FRAME")]
    [InlineData("--quality ultra", "--quality expects auto, low or high; got 'ultra'")]
    [InlineData("--quality 1", "--quality expects auto, low or high")]
    [InlineData("--frame-report", "--frame-report needs --frames N")]
    [InlineData("--frames 3 --frame-report=yes", "--frame-report takes no value")]
    [InlineData("--help=me", "--help takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--level 2 --level=3", "--level is given more than once")]
    [InlineData("--frames=", "--frames expects a whole number from 1; got ''")]
    [InlineData("--bogus=1", "Unknown option '--bogus=1'")]
    public void Mistakes_are_reported_on_stderr_with_exit_code_2(string line, string message)
    {
        var result = Parse(line);
        Assert.Null(result.Options);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Report chooses the stream as well as the code, so both writers are checked: the message
        // on stderr, nothing on stdout.
        Assert.Equal(2, result.Report(stdout, stderr));
        Assert.Contains(message, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// Help wins over other valid options on the line, so --level 3 --help yields no Options and
    /// starts no game.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level 3 --help")]
    public void Help_prints_the_options_and_exits_0(string line)
    {
        var result = Parse(line);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        if (result.Options is not null) Assert.Fail("help should not start the game");
        Assert.Equal(0, result.Report(stdout, stderr));
        Assert.Contains("--screenshot FILE", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Version_prints_the_stamped_version_and_exits_0()
    {
        var result = Parse("--windowed 600x900 --version");
        var stdout = new StringWriter();
        if (result.Options is not null) Assert.Fail("--version should not start the game");
        Assert.Equal(0, result.Report(stdout, new StringWriter()));
        var version = typeof(DesktopOptions).Assembly.GetName().Version!;
        Assert.Equal($"Flagflow {version.Major}.{version.Minor}.{version.Build}", stdout.ToString().Trim());
    }
}
