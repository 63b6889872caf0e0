using Flagflow.Engine.Localization;
using Flagflow.Engine.Storage;
using Flagflow.Game;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;

namespace Flagflow.Desktop;

/// <summary>
/// What must hold before the game may run: the asked-for level exists (or its file reads), the data folder can be
/// written, and no other copy runs on it (its lock is held for the whole run). A start that cannot go on says what
/// is wrong and how to fix it, on the console and in the window, and exits non-zero instead of crashing.
/// </summary>
public static class StartupGuard
{
    public const int CannotStartExitCode = 1;

    /// <param name="show">Shows the problem in a window (title, message); the real one by default.</param>
    /// <param name="hasDisplay">Whether a window can open; the process's own display by default.</param>
    public static int Run(DesktopOptions options, Func<int> runGame, TextWriter stderr, Action<string, string>? show = null, Func<bool>? hasDisplay = null)
    {
        show ??= (title, message) => StartupErrorWindow.Show(options, title, message);
        hasDisplay ??= () => HasDisplay(Environment.GetEnvironmentVariable);
        if (options.Level is int level && !options.TestPattern)
        {
            var levels = LevelFile.ListNumbers(Path.Combine(GameContent.DefaultFolder, "levels"), warn: null);
            if (!levels.Contains(level))
            {
                var known = levels.Count == 0 ? "none are shipped" : $"the shipped levels are {levels[0]} to {levels[^1]}";
                stderr.WriteLine($"Flagflow: --level {level}: there is no such level ({known}).");
                stderr.WriteLine("Run with --help to see the options.");
                return OptionsParseResult.UsageErrorExitCode;
            }
        }
        // A broken level file is named by file and field before anything else, display or none.
        if (options.LevelFile is { } levelFile)
        {
            try { LevelFile.LoadOwn(levelFile); }
            catch (LevelFormatException e)
            {
                stderr.WriteLine($"Flagflow: --level-file: {e.Message}");
                return OptionsParseResult.UsageErrorExitCode;
            }
        }
        if (IsInside(options.DataDir, AppContext.BaseDirectory))
            stderr.WriteLine($"Flagflow: warning: the data folder {options.DataDir} is inside the game's own folder; an update that replaces that folder takes the saves with it.");
        if (DataFolderCheck.Problem(options.DataDir) is { } problem) return Refuse(problem, stderr, show);
        using var held = DataFolderLock.TryAcquire(options.DataDir, out var lockProblem);
        if (held is null) return Refuse(lockProblem!, stderr, show);
        // The window library crashes the process outright when it finds no display: ask first.
        if (!hasDisplay())
            return Refuse("there is no display to open the window on (DISPLAY is not set). Start it from a desktop session, or under a virtual display such as Xvfb.", stderr, (_, _) => { });
        try { return runGame(); }
        catch (Exception e) when (e is StoredFileException or TermsFileException or AdsFileException or LevelFormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return Refuse(e.Message, stderr, show);
        }
    }

    /// <summary>On Linux the window needs an X display (the desktop's own, or XWayland's); elsewhere there always is one.</summary>
    public static bool HasDisplay(Func<string, string?> env) => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(env("DISPLAY"));

    private static bool IsInside(string folder, string parent)
    {
        var f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parent)) + Path.DirectorySeparatorChar;
        return f.StartsWith(p, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    private static int Refuse(string problem, TextWriter stderr, Action<string, string> show)
    {
        stderr.WriteLine($"Flagflow cannot start: {problem}");
        show("Flagflow cannot start", problem);
        return CannotStartExitCode;
    }
}
