using System.Globalization;
using Flagflow.Game.Core;

namespace Flagflow.Desktop;

/// <summary>How the desktop game was asked to start, from its command line and environment.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window size when neither --windowed nor the screen's size says otherwise.</summary>
    public const int DefaultWidth = 540;
    /// <summary>
    /// With the default width this gives 540:960, which is 9:16.
    /// </summary>
    public const int DefaultHeight = 960;
    /// <summary>Frames a screenshot run waits when --frames is not given: enough for the first scene to settle.</summary>
    public const int DefaultScreenshotFrames = 10;
    /// <summary>
    /// The spelling here is what Parse stores in Language, and the order is the one its error
    /// message lists.
    /// </summary>
    public static readonly string[] Languages = { "English", "Chinese", "Arabic" };

    public required string DataDir { get; init; }
    /// <summary>Where baked pictures are kept between starts (never the data folder); null bakes them every start.</summary>
    public string? CacheDir { get; init; }
    /// <summary>Where the log files go; null keeps the log on the console only.</summary>
    public string? LogDir { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    /// <summary>True when --windowed set the size; otherwise the window is fitted to the screen it opens on.</summary>
    public bool WindowSizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public int? Level { get; init; }
    /// <summary>Start straight in the level this file holds, one that is not on the map (a benchmark's, a player's own).</summary>
    public string? LevelFile { get; init; }
    public string? Language { get; init; }
    /// <summary>PNG to write after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Run this many frames and exit (with or without a screenshot); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    /// <summary>Show the renderer's own check scene instead of the game.</summary>
    public bool TestPattern { get; init; }
    /// <summary>Scripted taps for screenshot runs: a press at a window pixel on a frame, released on the next.</summary>
    public IReadOnlyList<ScriptedTap> Taps { get; init; } = Array.Empty<ScriptedTap>();
    /// <summary>With --level: set the level's pieces to its stored solution through the controller and press play.</summary>
    public bool Solve { get; init; }
    /// <summary>At the end of a --frames run, print one key=value line of frame times, allocation and memory.</summary>
    public bool FrameReport { get; init; }
    /// <summary>Drawing quality: null picks it from the GPU at start (a software renderer gets the light one).</summary>
    public GraphicsQuality? Quality { get; init; }
    /// <summary>Whether the UI is kept in a layer and redrawn only where it changed; null: at low quality only.</summary>
    public bool? RetainUI { get; init; }
    /// <summary>Balls on quads, as on a GPU whose points are too small for them, instead of points (checks, comparisons).</summary>
    public bool BallQuads { get; init; }

    public const string Usage = """
        Usage: Flagflow [options]

          --help                 show this help and exit
          --version              show the game's version and exit
          --data-dir DIR         folder for saved progress and settings
                                 (default: $FLAGFLOW_DATA_DIR, else the user's data folder:
                                 ~/.local/share/Flagflow, %LOCALAPPDATA%\Flagflow or
                                 ~/Library/Application Support/Flagflow)
          --windowed WxH         start in a window of W x H pixels (default: the largest
                                 9:16 window that fits the screen, centred)
          --fullscreen           start full screen (F11 or Alt+Enter toggles)
          --level N              start straight in level N
          --level-file FILE      start straight in the level FILE holds, played as an own
                                 level is (not on the map: no coins, no progress)
          --lang LANGUAGE        English, Chinese or Arabic
          --screenshot FILE      save the window as a PNG after --frames frames, then exit
          --frames N             run N frames, then exit (default 10 with --screenshot)
          --seed N               seed for the game's random numbers
          --test-pattern         draw the renderer's check scene instead of the game
          --tap X,Y@F            press at window pixel X,Y on frame F, release on the next (repeatable)
          --solve                with --level or --level-file: play the level's stored
                                 solution, then press play
          --quality auto|low|high  drawing quality (default auto: low on a software renderer);
                                 also $FLAGFLOW_QUALITY ($FLAGFLOW_UI_LAYER=0 or 1 turns
                                 off or on redrawing the UI only where it changed;
                                 $FLAGFLOW_BALL_QUADS=1 draws balls on quads, not points)
          --frame-report         with --frames: print frame times, allocation and memory at the end

        A value may also follow its option after an = sign: --level=3, --windowed=720x1280.
        """;

    /// <summary>
    /// Reads the command line. <paramref name="env"/> looks up environment variables and <paramref name="known"/>
    /// the system's own folders (both injected for tests; without <paramref name="known"/> only the environment counts).
    /// </summary>
    public static OptionsParseResult Parse(IReadOnlyList<string> args, Func<string, string?> env, Func<Environment.SpecialFolder, string?>? known = null)
    {
        string? dataDir = null, language = null, screenshot = null, levelFile = null;
        int width = DefaultWidth, height = DefaultHeight;
        int? level = null, frames = null, seed = null;
        bool fullscreen = false, windowed = false, pattern = false, solve = false, report = false;
        string? quality = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var taps = new List<ScriptedTap>();

        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }
            if (name is "-h") name = "--help";
            if (name is "--help" or "--version" && inlineValue is not null) return OptionsParseResult.Fail($"{name} takes no value.");
            if (name is "--help") return OptionsParseResult.Help();
            if (name is "--version") return OptionsParseResult.Version();
            if (!seen.Add(name) && IsKnown(name) && name != "--tap") return OptionsParseResult.Fail($"{name} is given more than once.");

            // Flags without a value must not be handed one.
            if (name is "--fullscreen" or "--test-pattern" or "--solve" or "--frame-report")
            {
                if (inlineValue is not null) return OptionsParseResult.Fail($"{name} takes no value.");
                if (name == "--fullscreen") fullscreen = true;
                else if (name == "--solve") solve = true;
                else if (name == "--frame-report") report = true;
                else pattern = true;
                continue;
            }
            if (!IsKnown(name)) return OptionsParseResult.Fail($"Unknown option '{arg}'. Try --help.");

            string? value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return OptionsParseResult.Fail($"{name} needs a value.");
                value = args[++i];
            }

            switch (name)
            {
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value)) return OptionsParseResult.Fail("--data-dir needs a folder.");
                    dataDir = value;
                    break;
                case "--windowed":
                    if (!TryParseSize(value, out width, out height))
                        return OptionsParseResult.Fail($"--windowed expects WIDTHxHEIGHT between 100 and 16384, e.g. 540x960; got '{value}'.");
                    windowed = true;
                    break;
                case "--level":
                    if (!TryParseInt(value, 1, 100000, out var l)) return OptionsParseResult.Fail($"--level expects a level number from 1; got '{value}'.");
                    level = l;
                    break;
                case "--level-file":
                    if (string.IsNullOrWhiteSpace(value)) return OptionsParseResult.Fail("--level-file needs a file name.");
                    levelFile = value;
                    break;
                case "--lang":
                    language = Languages.FirstOrDefault(x => string.Equals(x, value, StringComparison.OrdinalIgnoreCase));
                    if (language is null) return OptionsParseResult.Fail($"--lang expects one of {string.Join(", ", Languages)}; got '{value}'.");
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return OptionsParseResult.Fail("--screenshot needs a file name.");
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return OptionsParseResult.Fail($"--screenshot writes a PNG; give a file ending in .png, not '{value}'.");
                    screenshot = value;
                    break;
                case "--frames":
                    if (!TryParseInt(value, 1, int.MaxValue, out var f)) return OptionsParseResult.Fail($"--frames expects a whole number from 1; got '{value}'.");
                    frames = f;
                    break;
                case "--tap":
                    if (!ScriptedTap.TryParse(value, out var tap)) return OptionsParseResult.Fail($"--tap expects X,Y@FRAME with a frame from 1, e.g. 270,880@30; got '{value}'.");
                    taps.Add(tap);
                    break;
                case "--quality":
                    quality = value;
                    break;
                case "--seed":
                    if (!TryParseInt(value, int.MinValue, int.MaxValue, out var s)) return OptionsParseResult.Fail($"--seed expects a whole number; got '{value}'.");
                    seed = s;
                    break;
            }
        }

        if (fullscreen && windowed) return OptionsParseResult.Fail("--fullscreen and --windowed cannot both be given.");
        if (level is not null && levelFile is not null) return OptionsParseResult.Fail("--level and --level-file cannot both be given.");
        if (solve && level is null && levelFile is null) return OptionsParseResult.Fail("--solve needs --level N or --level-file FILE: it plays that level's solution.");
        if (screenshot is not null && frames is null) frames = DefaultScreenshotFrames;
        if (report && frames is null) return OptionsParseResult.Fail("--frame-report needs --frames N: it reports on that many frames.");
        quality ??= NonEmpty(env("FLAGFLOW_QUALITY"));
        GraphicsQuality? chosen = null;
        if (quality is not null && !string.Equals(quality, "auto", StringComparison.OrdinalIgnoreCase))
        {
            if (!Enum.TryParse<GraphicsQuality>(quality, ignoreCase: true, out var q) || !Enum.IsDefined(q) || int.TryParse(quality, out _))
                return OptionsParseResult.Fail($"--quality expects auto, low or high; got '{quality}'.");
            chosen = q;
        }

        dataDir ??= NonEmpty(env("FLAGFLOW_DATA_DIR")) ?? PlayerDataFolder.Default(env, PlayerDataFolder.Current, known);
        if (dataDir is null) return OptionsParseResult.Fail("cannot tell where your user data folder is (no home folder is set); give one with --data-dir DIR.");
        if (FullPath(dataDir) is not { } fullData) return OptionsParseResult.Fail($"the data folder '{dataDir}' is not a usable path.");
        // The cache and the log are only worth having: a place that cannot be told means going without.
        var cacheDir = (NonEmpty(env("FLAGFLOW_CACHE_DIR")) ?? PlayerDataFolder.Cache(env, PlayerDataFolder.Current, known)) is { } c ? FullPath(c) : null;
        var logDir = (NonEmpty(env("FLAGFLOW_LOG_DIR")) ?? PlayerDataFolder.Logs(env, PlayerDataFolder.Current, known)) is { } g ? FullPath(g) : null;
        string? fullShot = null;
        if (screenshot is not null && (fullShot = FullPath(screenshot)) is null) return OptionsParseResult.Fail($"--screenshot: '{screenshot}' is not a usable path.");
        string? fullLevel = null;
        if (levelFile is not null && (fullLevel = FullPath(levelFile)) is null) return OptionsParseResult.Fail($"--level-file: '{levelFile}' is not a usable path.");

        return OptionsParseResult.Ok(new DesktopOptions
        {
            DataDir = fullData,
            CacheDir = cacheDir,
            LogDir = logDir,
            WindowWidth = width,
            WindowHeight = height,
            WindowSizeGiven = windowed,
            Fullscreen = fullscreen,
            Level = level,
            LevelFile = fullLevel,
            Language = language,
            ScreenshotPath = fullShot,
            Frames = frames,
            Seed = seed,
            TestPattern = pattern,
            Taps = taps,
            Solve = solve,
            FrameReport = report,
            Quality = chosen,
            RetainUI = NonEmpty(env("FLAGFLOW_UI_LAYER")) switch { "0" => false, "1" => true, _ => null },
            BallQuads = NonEmpty(env("FLAGFLOW_BALL_QUADS")) == "1",
        });
    }

    /// <summary>The absolute form of a path, or null for one the system cannot take (a NUL in it, say).</summary>
    private static string? FullPath(string path)
    {
        if (path.Contains('\0')) return null;
        // A relative path is resolved against the current folder now, so a later change of that
        // folder cannot move it. The listed exceptions become null, which Parse turns into a
        // message naming the path.
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static bool IsKnown(string name) => name is "--data-dir" or "--windowed" or "--fullscreen" or "--level" or "--level-file" or "--lang"
        or "--screenshot" or "--frames" or "--seed" or "--test-pattern" or "--tap" or "--solve" or "--quality" or "--frame-report";

    /// <summary>
    /// Lets ?? treat a blank variable like a missing one.
    /// </summary>
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>
    /// Both bounds are included. Only digits with an optional leading sign pass: "+5" does, while "
    /// 5", "1,000", "5.0" and numbers beyond the range of int do not.
    /// </summary>
    private static bool TryParseInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryParseSize(string s, out int w, out int h)
    {
        // Both need a value before the && chain, which stops at the first failure and may never
        // reach h.
        w = h = 0;
        var parts = s.Split('x', 'X');
        // Exactly two parts are needed: "540X960" gives 540 and 960, while "540x960x2" and
        // "99x960" are refused.
        return parts.Length == 2 && TryParseInt(parts[0], 100, 16384, out w) && TryParseInt(parts[1], 100, 16384, out h);
    }
}
