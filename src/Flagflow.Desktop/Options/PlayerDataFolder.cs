namespace Flagflow.Desktop;

/// <summary>
/// Where a player's settings and progress live by default: the per-user data folder of each system, never
/// beside the executable, so an update that replaces the game's folder loses nothing.
/// </summary>
public static class PlayerDataFolder
{
    public enum System { Linux, Windows, MacOS }

    public static System Current =>
        OperatingSystem.IsWindows() ? System.Windows : OperatingSystem.IsMacOS() ? System.MacOS : System.Linux;

    /// <summary>
    /// The default folder on <paramref name="system"/>, from the environment <paramref name="env"/> looks up:
    /// %LOCALAPPDATA%\Flagflow on Windows, ~/Library/Application Support/Flagflow on macOS, and on Linux
    /// $XDG_DATA_HOME/Flagflow or ~/.local/share/Flagflow. Null when the environment names no absolute home
    /// (a relative one would land in whatever folder the game was started from).
    /// </summary>
    public static string? Default(Func<string, string?> env, System system)
    {
        string? Absolute(string name) => env(name) is { Length: > 0 } v && IsAbsolute(v, system) ? v : null;
        return system switch
        {
            System.Windows => Absolute("LOCALAPPDATA") is { } local ? Join(system, local, "Flagflow") : null,
            System.MacOS => Absolute("HOME") is { } home ? Join(system, home, "Library", "Application Support", "Flagflow") : null,
            _ => Absolute("XDG_DATA_HOME") is { } xdg ? Join(system, xdg, "Flagflow")
                : Absolute("HOME") is { } home ? Join(system, home, ".local", "share", "Flagflow") : null,
        };
    }

    private static bool IsAbsolute(string path, System system) => system == System.Windows
        ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');

    private static string Join(System system, params string[] parts) =>
        string.Join(system == System.Windows ? "\\" : "/", parts.Select((p, i) => i == 0 ? p.TrimEnd('/', '\\') : p));
}
