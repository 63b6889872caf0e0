
namespace Flagflow.Desktop;

/// <summary>
/// Where a player's settings and progress live by default: the per-user data folder of each system, never
/// beside the executable, so an update that replaces the game's folder loses nothing. Beside it, the places
/// for what may be lost (the baked pictures) and for the log, so a backed-up or synced save stays small.
/// </summary>
public static class PlayerDataFolder
{
    public enum System { Linux, Windows, MacOS }

    public static System Current =>
        OperatingSystem.IsWindows() ? System.Windows : OperatingSystem.IsMacOS() ? System.MacOS : System.Linux;

    /// <summary>The runtime's own answer for this machine (the known folder on Windows, the home elsewhere).</summary>
    public static string KnownFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// The default folder on <paramref name="system"/>: %LOCALAPPDATA%\Flagflow on Windows,
    /// ~/Library/Application Support/Flagflow on macOS, and on Linux $XDG_DATA_HOME/Flagflow or
    /// ~/.local/share/Flagflow. <paramref name="known"/> asks the runtime for the system's folders; the
    /// environment <paramref name="env"/> looks up stands in where it has none. Null when neither names an
    /// absolute home (a relative one would land in whatever folder the game was started from).
    /// </summary>
    public static string? Default(Func<string, string?> env, System system, Func<Environment.SpecialFolder, string?>? known = null) =>
        Place(env, system, known, windows: [], macOS: ["Library", "Application Support", "Flagflow"], xdg: "XDG_DATA_HOME", linux: [".local", "share", "Flagflow"]);

    /// <summary>
    /// Where baked pictures are kept: %LOCALAPPDATA%\Flagflow\Cache, ~/Library/Caches/Flagflow, or
    /// $XDG_CACHE_HOME/Flagflow (~/.cache/Flagflow). Null when there is no home to put it in.
    /// </summary>
    public static string? Cache(Func<string, string?> env, System system, Func<Environment.SpecialFolder, string?>? known = null) =>
        Place(env, system, known, windows: ["Cache"], macOS: ["Library", "Caches", "Flagflow"], xdg: "XDG_CACHE_HOME", linux: [".cache", "Flagflow"]);

    /// <summary>
    /// Where the log is written: %LOCALAPPDATA%\Flagflow\Logs, ~/Library/Logs/Flagflow, or
    /// $XDG_STATE_HOME/Flagflow (~/.local/state/Flagflow). Null when there is no home to put it in.
    /// </summary>
    public static string? Logs(Func<string, string?> env, System system, Func<Environment.SpecialFolder, string?>? known = null) =>
        Place(env, system, known, windows: ["Logs"], macOS: ["Library", "Logs", "Flagflow"], xdg: "XDG_STATE_HOME", linux: [".local", "state", "Flagflow"]);

    private static string? Place(Func<string, string?> env, System system, Func<Environment.SpecialFolder, string?>? known,
        string[] windows, string[] macOS, string xdg, string[] linux)
    {
        string? Absolute(string? v) => v is { Length: > 0 } && IsAbsolute(v, system) ? v : null;
        string? Known(Environment.SpecialFolder f) => known is null ? null : Absolute(known(f));
        switch (system)
        {
            case System.Windows:
                // The known folder first: it is where the system keeps it even when the variable was changed.
                return (Known(Environment.SpecialFolder.LocalApplicationData) ?? Absolute(env("LOCALAPPDATA"))) is { } local
                    ? Join(system, [local, "Flagflow", .. windows]) : null;
            case System.MacOS:
                return (Absolute(env("HOME")) ?? Known(Environment.SpecialFolder.UserProfile)) is { } home ? Join(system, [home, .. macOS]) : null;
            default:
                if (Absolute(env(xdg)) is { } xdgHome) return Join(system, [xdgHome, "Flagflow"]);
                return (Absolute(env("HOME")) ?? Known(Environment.SpecialFolder.UserProfile)) is { } h ? Join(system, [h, .. linux]) : null;
        }
    }

    private static bool IsAbsolute(string path, System system) => system == System.Windows
        ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    private static string Join(System system, string[] parts) =>
        string.Join(system == System.Windows ? "\\" : "/", parts.Select((p, i) => i == 0 ? p.TrimEnd('/', '\\') : p));
}
