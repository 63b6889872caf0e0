using System.Numerics;
using System.Threading.Tasks;
using Flagflow.Engine;
using Flagflow.Game;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Raylib_cs;
using Task = System.Threading.Tasks.Task;

namespace Flagflow.Desktop;

/// <summary>
/// The window and its frame loop: feeds the pointer and keys to the engine, runs its frame, sends sound to
/// the device and draws the scene and the UI. A screenshot run steps fixed 1/60 s frames so its picture repeats.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly RaylibWindowMode _window = new();

    // An array, indexed: a foreach over the options' list would box its enumerator on every frame.
    private readonly ScriptedTap[] _taps;

    public DesktopHost(DesktopOptions options) { _options = options; _taps = options.Taps.ToArray(); }

    /// <summary>
    /// For tools that drive a real window (the memory soak): called before each frame with the game's runtime,
    /// after the pointer was read, so what it feeds wins; returning false ends the run.
    /// </summary>
    public Func<Runtime, bool>? BeforeFrame { get; init; }

    /// <summary>For tools: the ad settings to run with instead of the shipped file.</summary>
    public AdsConfig? Ads { get; init; }

    /// <summary>Where start-up time went, step by step, for the frame report.</summary>
    private readonly List<(string Step, double Ms)> _startup = new();
    private long _stepStart;
    /// <summary>What the JIT compiled up to the first frame, on every thread: what precompiling did not cover.</summary>
    private (double Ms, long Methods) _jitToFirstFrame;
    /// <summary>How long the game's start took on its own thread while the window opened.</summary>
    private double _prepareMs;
    private long _mostWritesInAFrame;

    private void Step(string name)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _startup.Add((name, System.Diagnostics.Stopwatch.GetElapsedTime(_stepStart, now).TotalMilliseconds));
        _stepStart = now;
    }

    /// <summary>The level of --level-file, read before anything opens.</summary>
    private Flagflow.Game.Levels.LevelData? _ownLevel;

    public int Run()
    {
        _stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_options.LevelFile is { } levelFile)
        {
            // A broken file is said as any level's is, by file and field, and nothing starts.
            try { _ownLevel = Flagflow.Game.Levels.LevelFile.LoadOwn(levelFile); }
            catch (Flagflow.Game.Levels.LevelFormatException e)
            {
                Console.Error.WriteLine($"Flagflow: --level-file: {e.Message}");
                return 2;
            }
        }
        BakeCache.RemoveFormer(_options.DataDir, _options.CacheDir);
        StartJitProfile(_options.CacheDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden when it is to be fitted to its screen, so it does not show at one size and jump to another.
        bool fit = !_options.WindowSizeGiven && !_options.Fullscreen;
        // Multisampling is chosen with the window, but what the GPU is can only be asked once a window is
        // open: open without it, and reopen only when a real GPU is to draw at high quality.
        var flags = ConfigFlags.ResizableWindow | (fit ? ConfigFlags.HiddenWindow : 0);
        Raylib.SetConfigFlags(flags | (_options.Quality == GraphicsQuality.High ? ConfigFlags.Msaa4xHint : 0));
        // Opening the window is a tenth of a second or more of waiting on the display and GL. Meanwhile the fonts'
        // files are read and the game makes its start (player data, content, texts, ads): neither needs the window.
        var gameOptions = GameOptionsFor(_options.WindowWidth, _options.WindowHeight, measurer: null);
        var fontFiles = Task.Run(() => FontSet.Prepare(gameOptions.ContentFolder, _options.CacheDir));
        // The sound device is the audio library's own, apart from the window's: it is opened meanwhile too.
        var audioDevice = Task.Run(() => new RaylibAudioDevice());
        var prepared = _options.TestPattern ? null : Task.Run(() =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var rt = GameApp.Prepare(gameOptions);
            _prepareMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return rt;
        });
        if (!OpenWindow(flags, out var renderer, out var quality))
        {
            Console.Error.WriteLine("Flagflow: could not open a window (is a display available?).");
            audioDevice.GetAwaiter().GetResult().Dispose();
            return 1;
        }
        Step("window");
        if (fit)
        {
            FitToScreen();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        try { return Loop(quality, renderer, gameOptions, fontFiles, prepared, audioDevice); }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Opens the window, again with multisampling when a real GPU draws at high quality; false when none opens.</summary>
    private bool OpenWindow(ConfigFlags flags, out string renderer, out GraphicsQuality quality)
    {
        using var compose = ComposeTable.Skipped();
        renderer = "";
        quality = GraphicsQuality.Low;
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "Flagflow");
        if (!Raylib.IsWindowReady()) return false;
        renderer = GlNative.Renderer();
        quality = _options.Quality ?? SoftwareRenderer.QualityFor(renderer);
        if (quality != GraphicsQuality.High || _options.Quality is not null) return true;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "Flagflow");
        return Raylib.IsWindowReady();
    }

    private int Loop(GraphicsQuality quality, string renderer, GameOptions gameOptions, Task<FontSet.Source> fontFiles, Task<Runtime>? prepared,
        Task<RaylibAudioDevice> audioDevice)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(_options.Frames is null ? 60 : 0);
        // The feathered UI edges and doubled-up geometry do not care which way triangles wind.
        Rlgl.DisableBackfaceCulling();
        if (_options.Fullscreen) _window.ToggleFullscreen();

        var box = new Letterbox();
        box.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The fonts come first: widgets that grow with their text measure it with them from the first scene on.
        using var fonts = new FontSet(fontFiles.GetAwaiter().GetResult());
        Step("fonts");
        Runtime runtime;
        if (prepared is null) runtime = TestPattern.Create(GameOptionsFor(box.Box.Width, box.Box.Height, fonts));
        else
        {
            // The game's first scene is built here, on the thread that runs it, with the real fonts and screen.
            runtime = prepared.GetAwaiter().GetResult();
            runtime.TextMeasurer = fonts;
            runtime.Screen.Width = box.Box.Width;
            runtime.Screen.Height = box.Box.Height;
            GameApp.Start(runtime, gameOptions);
        }
        if (_options.Solve && _ownLevel is { } own) PlaySolution(runtime, own, Path.GetFileName(_options.LevelFile!));
        else if (_options.Solve && _options.Level is int level)
            PlaySolution(runtime, Flagflow.Game.Levels.LevelFile.Load(Path.Combine(gameOptions.ContentFolder, "levels", $"Level{level}.json")), $"level {level}");
        Step("game");
        using var sprites = new SpriteAtlas(_options.CacheDir, SpriteAtlas.SizeFor(quality), BakeCache.ShippedFolder(gameOptions.ContentFolder));
        Step("icons");
        SetWindowIcon(gameOptions.ContentFolder, sprites);
        Step("window_icon");
        using var scene = new Renderer3D(quality, ballQuads: _options.BallQuads);
        using var ui = new UIRenderer(fonts, sprites, retained: _options.RetainUI ?? quality == GraphicsQuality.Low, balls: scene.Balls);
        Step("renderer");
        using var audio = new AudioOutput(audioDevice.GetAwaiter().GetResult(), gameOptions.ContentFolder);
        Step("audio");
        var stats = new FrameStats(_options.FrameReport ? _options.Frames ?? 1 : FrameOverlay.Frames) { Sync = _options.FrameReport };
        var overlay = new FrameOverlay(stats);
        // Clicks shorter than a frame: the system's own account of presses, beside the window library's button state.
        using var rawPresses = RawPresses.Open(WindowHandle());
        var shortClicks = new ShortClicks();
        double firstFrameMs = 0;

        // What the last frames changed is on disk before the process ends, however the loop ends.
        try
        {
            int frame = 0, sceneFrame = 0;
            var scene0 = runtime.Scenes.Active;
            // The game may end itself (its quit question): the frame that asked has run and saved what it changed.
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                stats.BeginFrame();
                // The press queue is drained once a frame: the window's own keys first, the rest to the game.
                var keys = KeyPresses.Read(() => Raylib.GetKeyPressed(), k => Raylib.IsKeyDown(k), k => Raylib.IsKeyPressedRepeat(k));
                if (keys.ToggleFullscreen) _window.ToggleFullscreen();
                if (keys.ToggleFrameTimes) overlay.Visible = !overlay.Visible;
                int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
                // The game sees only its letterbox: its screen is the box, and the pointer is given in the box's pixels.
                box.Update(w, h);
                runtime.Screen.Width = box.Box.Width;
                runtime.Screen.Height = box.Box.Height;
                int clicks = shortClicks.Frame(rawPresses?.Read(Raylib.IsCursorOnScreen(), Raylib.IsWindowFocused()) ?? 0, Raylib.IsMouseButtonPressed(MouseButton.Left));
                FeedInput(runtime, keys, box, w, h, clicks, scripted: _options.Frames is not null);
                FeedScriptedTaps(runtime, box, frame + 1, w, h);
                if (BeforeFrame is { } before && !before(runtime)) return 0;
                long writes = runtime.Prefs.Writes;
                runtime.Frame(_options.Frames is null ? Raylib.GetFrameTime() : 1f / 60f);
                _mostWritesInAFrame = Math.Max(_mostWritesInAFrame, runtime.Prefs.Writes - writes);
                audio.Sync(runtime);
                stats.EndPhase(FrameStats.Phase.Simulation);

                Raylib.BeginDrawing();
                box.BeginFrame();
                scene.Draw(runtime, box.Box.Width, box.Box.Height, box);
                stats.EndPhase(FrameStats.Phase.Scene);
                ui.Draw(runtime, box);
                box.EndFrame();
                overlay.Draw();
                stats.EndPhase(FrameStats.Phase.UI);
                frame++;
                // The report measures the scene that is up from a second after it came: the boot screen before the hub
                // and the frame that builds a scene are start-up, not play.
                if (!ReferenceEquals(runtime.Scenes.Active, scene0)) { scene0 = runtime.Scenes.Active; sceneFrame = frame; }
                bool last = _options.Frames is { } n && frame >= n;
                bool saved = !last || _options.ScreenshotPath is not { } path || Save(path);
                long workEnd = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                stats.EndFrame(workEnd);
                if (frame == 1 && _options.FrameReport)
                {
                    Step("first_frame");
                    firstFrameMs = SinceProcessStart();
                    _jitToFirstFrame = (System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount());
                }
                if (last)
                {
                    if (_options.FrameReport) Console.WriteLine(Report(stats, sceneFrame, firstFrameMs, quality, renderer, scene.ShadowKind, box.Box.Width, box.Box.Height, BallsOn(runtime), runtime.Prefs));
                    return saved ? 0 : 1;
                }
            }
            return 0;
        }
        finally { runtime.Prefs.Flush(); }
    }

    /// <summary>
    /// What the JIT compiled on the last start is compiled again on a spare core as this one begins, ahead of
    /// its first use (in a published game, what precompiling left; in a development build, all of it). The
    /// profile lives with the baked atlases; one that is missing or unreadable only costs that head start.
    /// </summary>
    private static void StartJitProfile(string? cacheFolder)
    {
        if (cacheFolder is null) return;
        try
        {
            var folder = Directory.CreateDirectory(cacheFolder).FullName;
            // Atlases a killed start was writing (name.PID.tmp).
            Flagflow.Engine.Storage.AtomicFile.RemoveStale(folder, "*.tmp");
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("jit.profile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private GameOptions GameOptionsFor(int width, int height, Flagflow.Engine.UI.ITextMeasurer? measurer) => new()
    {
        TextMeasurer = measurer,
        // Saves go to disk from a thread of their own: a win never holds up a frame for its flushes.
        WriteBehind = true,
        PlayerCulture = System.Globalization.CultureInfo.CurrentCulture,
        DataFolder = _options.DataDir,
        WindowMode = _window,
        AdsConfig = Ads ?? (_options.FrameReport ? AlwaysFilling() : null),
        StartLevel = _options.Level,
        StartOwnLevel = _ownLevel is { } own ? (own, Path.GetFileNameWithoutExtension(_options.LevelFile!)) : null,
        Language = _options.Language,
        RandomSeed = _options.Seed,
        ScreenWidth = width,
        ScreenHeight = height,
    };

    private static double SinceProcessStart() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The --frame-report line: what the frames cost (from a second after the last scene came) and the memory held.</summary>
    /// <summary>Balls the fluid holds now; looked up, never made.</summary>
    private static int BallsOn(Runtime runtime) => runtime.FindSystem<Flagflow.Engine.Fluid.FluidSystem>() is { } fluid ? fluid.Count : 0;

    private string Report(FrameStats stats, int sceneFrame, double firstFrameMs, GraphicsQuality quality, string renderer, string shadow, int w, int h, int balls,
        Flagflow.Engine.Storage.PreferenceStore prefs)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string target = _options.TestPattern ? "pattern" : _options.LevelFile is { } file ? Path.GetFileNameWithoutExtension(file)
            : _options.Level is int l ? $"Level{l}" : "hub";
        var extra = new (string, string)[]
        {
            ("target", target), ("size", $"{w}x{h}"), ("quality", quality.ToString().ToLowerInvariant()),
            ("software_gl", SoftwareRenderer.Is(renderer) ? "1" : "0"), ("shadow", shadow), ("balls", balls.ToString(inv)),
            ("first_frame_ms", firstFrameMs.ToString("0", inv)), ("scene_from_frame", sceneFrame.ToString(inv)),
            // How the player's data went to disk: each write covers every file once, and one written behind never holds a frame.
            ("prefs_writes", prefs.Writes.ToString(inv)), ("prefs_writes_most_in_a_frame", _mostWritesInAFrame.ToString(inv)),
            ("prefs_behind", prefs.WritesBehind ? "1" : "0"),
            ("start_game_prepare_ms", _prepareMs.ToString("0.0", inv)), ("start_jit_ms", _jitToFirstFrame.Ms.ToString("0.0", inv)), ("start_jit_methods", _jitToFirstFrame.Methods.ToString(inv)),
        }.Concat(_startup.Select(s => ("start_" + s.Step + "_ms", s.Ms.ToString("0.0", inv))));
        return stats.Report(skip: sceneFrame + 60, extra) + string.Create(inv,
            $" gen0={GC.CollectionCount(0)} gen1={GC.CollectionCount(1)} gen2={GC.CollectionCount(2)} managed_mb={GC.GetTotalMemory(false) / 1048576.0:0.0} rss_mb={self.WorkingSet64 / 1048576.0:0.0} rss_peak_mb={self.PeakWorkingSet64 / 1048576.0:0.0}");
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    /// <summary>Sizes and centres the window by <see cref="WindowPlacement"/> on the monitor it opened on.</summary>
    private static void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return; // no monitor to ask: the fallback size stands
        var at = Raylib.GetMonitorPosition(monitor);
        var r = WindowPlacement.Default(WindowPlacement.EstimatedWorkArea(new ScreenRect((int)at.X, (int)at.Y, mw, mh)));
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
    }

    /// <summary>Scripted taps win over the real mouse on their two frames.</summary>
    private void FeedScriptedTaps(Runtime runtime, Letterbox box, int frame, int renderW, int renderH)
    {
        float sx = renderW / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = renderH / (float)Math.Max(1, Raylib.GetScreenHeight());
        for (int i = 0; i < _taps.Length; i++)
        {
            var tap = _taps[i];
            var at = box.ToBox(new Vector2(tap.X * sx, tap.Y * sy));
            if (tap.Frame == frame) runtime.Pointer.Feed(at, true);
            else if (tap.Frame + 1 == frame) runtime.Pointer.Feed(at, false);
        }
    }

    /// <summary>Sets the pieces as the level's stored solution has them, through the pointer as a player would, then presses play.</summary>
    private static void PlaySolution(Runtime runtime, Flagflow.Game.Levels.LevelData data, string name)
    {
        var host = new Flagflow.Engine.Hosting.HeadlessHost(runtime);
        host.Step();
        var driver = new LevelDriver(host);
        foreach (var step in data.Solution)
            if (driver.Apply(step) is { } problem) Console.Error.WriteLine($"Flagflow: the solution of {name} did not apply: {problem}.");
        driver.PressPlay();
    }

    /// <summary>The application icon from content; the atlas's flag stands in if the file is missing.</summary>
    private static void SetWindowIcon(string contentFolder, SpriteAtlas sprites)
    {
        var path = Path.Combine(contentFolder, "icon", "flagflow.png");
        // The image library opens the file itself: only a regular file of an icon's size is handed to it.
        var icon = Flagflow.Engine.Storage.StoredFile.ProblemForOpening(path, 4 * 1024 * 1024) is null ? Raylib.LoadImage(path) : default;
        if (icon.Width == 0) icon = sprites.IconImage("flag", new Raylib_cs.Color(255, 122, 89, 255));
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static unsafe void FeedDrops(Runtime runtime)
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count && i < 16; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { } path) runtime.Keys.FeedDrop(path);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    private static void FeedInput(Runtime runtime, KeyPresses keys, Letterbox box, int renderW, int renderH, int shortClicks, bool scripted)
    {
        // Mouse coordinates are in window points; the engine works in render pixels (they differ on high-DPI screens).
        var mouse = Raylib.GetMousePosition();
        float sx = renderW / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = renderH / (float)Math.Max(1, Raylib.GetScreenHeight());
        runtime.Pointer.Feed(box.ToBox(new Vector2(mouse.X * sx, mouse.Y * sy)), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove(), shortClicks);
        foreach (var name in keys.Keys) runtime.Keys.Feed(name);
        for (int n = 0, c; n < Keys.MaxTypedPerFrame && (c = Raylib.GetCharPressed()) != 0; n++)
            if (c is > 0 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) runtime.Keys.FeedText(char.ConvertFromUtf32(c));
        if (Raylib.IsFileDropped()) FeedDrops(runtime);
        PadReader.Feed(runtime.Gamepad);
        // A scripted run (screenshots, frame reports) keeps going whether or not its window has the focus.
        runtime.HasFocus = scripted || Raylib.IsWindowFocused();
    }

    /// <summary>
    /// A frame report measures the game settled: every ad fills at its first load, so no retry lands in the
    /// measured frames, and the banner keeps its first promotion (a new one's first layout is a one-off cost).
    /// </summary>
    private static AdsConfig AlwaysFilling()
    {
        var ads = AdsConfig.Load(Path.Combine(GameContent.DefaultFolder, AdsConfig.FileName));
        ads.fillRate = 1f;
        ads.bannerRotateSeconds = 600f;
        return ads;
    }

    private static bool Save(string path)
    {
        // Read back what this frame drew, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            ok = Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ok = false; }
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Flagflow: could not write the screenshot '{path}'.");
        return ok;
    }
}
