/*
 * Checks how the save, cache and log folders are picked for each system, and how the command line
 * is parsed. Table rows hold variables as one "NAME=value;NAME=value" string, which becomes a
 * lookup delegate for Default, Cache and Logs, so the answers come from the row and not from the
 * machine running the tests. DesktopOptions.Parse takes its environment the same way, here a
 * delegate that answers null. The last class feeds that parser random word lists and asks only
 * that some outcome is set.
 */
using CsCheck;
using static Flagflow.Desktop.PlayerDataFolder;

namespace Flagflow.Desktop.Tests;

/// <summary>
/// The system type is written with its class in front because a bare System means the .NET
/// namespace here, despite the static using.
/// </summary>
public class PlayerDataFolderTests
{
    /// <summary>
    /// A variable counts only when its path is absolute: in the third row the relative
    /// XDG_DATA_HOME is passed over and HOME decides. The second row also shows that a trailing
    /// slash is not doubled.
    /// </summary>
    [Theory]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=/home/ana", "/home/ana/.local/share/Flagflow")]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=/home/ana;XDG_DATA_HOME=/data/ana/", "/data/ana/Flagflow")]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=/home/ana;XDG_DATA_HOME=relative", "/home/ana/.local/share/Flagflow")]
    [InlineData(PlayerDataFolder.System.Windows, @"LOCALAPPDATA=C:\Users\ana\AppData\Local;HOME=C:\Users\ana", @"C:\Users\ana\AppData\Local\Flagflow")]
    [InlineData(PlayerDataFolder.System.MacOS, "HOME=/Users/ana", "/Users/ana/Library/Application Support/Flagflow")]
    // No absolute home: a relative path would put the saves in whatever folder the game was started from.
    [InlineData(PlayerDataFolder.System.Linux, "", null)]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=.", null)]
    [InlineData(PlayerDataFolder.System.Windows, "LOCALAPPDATA=AppData", null)]
    [InlineData(PlayerDataFolder.System.MacOS, "XDG_DATA_HOME=/x", null)]
    public void Each_system_keeps_saves_in_its_per_user_place(PlayerDataFolder.System system, string environment, string? expected)
    {
        // An empty string gives no entries at all, so the dictionary is empty and each lookup
        // below answers null, as for an unset variable.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(expected, Default(n => env.GetValueOrDefault(n), system));
    }

    /// <summary>
    /// Windows puts both folders beneath the save folder, while Linux and macOS have separate roots
    /// for them. In the last row neither path is absolute, so both answers are null.
    /// </summary>
    [Theory]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=/home/ana", "/home/ana/.cache/Flagflow", "/home/ana/.local/state/Flagflow")]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=/home/ana;XDG_CACHE_HOME=/c;XDG_STATE_HOME=/s", "/c/Flagflow", "/s/Flagflow")]
    [InlineData(PlayerDataFolder.System.Windows, @"LOCALAPPDATA=C:\Users\ana\AppData\Local", @"C:\Users\ana\AppData\Local\Flagflow\Cache", @"C:\Users\ana\AppData\Local\Flagflow\Logs")]
    [InlineData(PlayerDataFolder.System.MacOS, "HOME=/Users/ana", "/Users/ana/Library/Caches/Flagflow", "/Users/ana/Library/Logs/Flagflow")]
    [InlineData(PlayerDataFolder.System.Linux, "XDG_CACHE_HOME=c;HOME=rel", null, null)]
    public void Caches_and_logs_go_to_each_systems_own_places(PlayerDataFolder.System system, string environment, string? cache, string? logs)
    {
        var env = Env(environment);
        Assert.Equal(cache, Cache(n => env.GetValueOrDefault(n), system));
        Assert.Equal(logs, Logs(n => env.GetValueOrDefault(n), system));
    }

    /// <summary>The runtime's folders count where the environment has none, and on Windows its known folder wins.</summary>
    [Theory]
    [InlineData(PlayerDataFolder.System.Windows, @"LOCALAPPDATA=D:\moved", @"C:\Users\ana\AppData\Local", @"C:\Users\ana\AppData\Local\Flagflow")]
    [InlineData(PlayerDataFolder.System.Windows, @"LOCALAPPDATA=D:\moved", "", @"D:\moved\Flagflow")]
    [InlineData(PlayerDataFolder.System.Linux, "", "/home/ana", "/home/ana/.local/share/Flagflow")]
    [InlineData(PlayerDataFolder.System.Linux, "HOME=/home/ana;XDG_DATA_HOME=/d", "/elsewhere", "/d/Flagflow")]
    [InlineData(PlayerDataFolder.System.MacOS, "", "/Users/ana", "/Users/ana/Library/Application Support/Flagflow")]
    public void The_runtimes_folders_stand_in_without_moving_todays_saves(PlayerDataFolder.System system, string environment, string known, string expected)
    {
        var env = Env(environment);
        // Answers only for the folder kind that fits the system under test. Asking for another
        // kind gets "", which is also what .NET returns for a folder it does not have, so a wrong
        // question shows up as a wrong path.
        string Known(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.LocalApplicationData when system == PlayerDataFolder.System.Windows => known,
            Environment.SpecialFolder.UserProfile when system != PlayerDataFolder.System.Windows => known,
            _ => "",
        };
        // Precedence differs by system: the Windows known folder beats LOCALAPPDATA, but on Linux
        // XDG_DATA_HOME=/d beats the known profile /elsewhere.
        Assert.Equal(expected, Default(n => env.GetValueOrDefault(n), system, Known));
    }

    /// <summary>
    /// Splitting into at most two pieces lets a value contain "=" itself. An entry without "=" or a
    /// repeated name throws, so a mistyped row fails instead of testing something else.
    /// </summary>
    private static Dictionary<string, string> Env(string environment) =>
        environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);

    [Fact]
    public void Without_a_home_the_command_line_asks_for_a_data_folder_instead_of_using_the_working_folder()
    {
        // The lookup answers null for each name, so no folder can come from the environment.
        var parsed = DesktopOptions.Parse(Array.Empty<string>(), _ => null);
        Assert.Null(parsed.Options);
        Assert.Contains("--data-dir", parsed.Error);
        Assert.NotNull(DesktopOptions.Parse(new[] { "--data-dir", Path.Combine(Path.GetTempPath(), "flagflow-saves") }, _ => null).Options);
    }
}

public class HostileCommandLineTests
{
    /// <summary>Any command line gives options, the help or a usage error; never an exception.</summary>
    [Fact]
    public void Generated_command_lines_never_throw()
    {
        var words = new[]
        {
            "--data-dir", "--windowed", "--fullscreen", "--level", "--lang", "--screenshot", "--frames", "--seed",
            "--test-pattern", "--tap", "--solve", "--help", "--version", "-", "--", "=", "--level=", "--tap=1,2@3",
            "0", "-1", "99999999999", "1e39", "NaN", "540x960", "0x0", "99999x1", "x", "a.png", "", " ", "\0", "Arabic",
            "1,2@0", "1,2@", ",@", "--windowed=100x100", "--frames=2147483648", "\u0661\u0662", "--data-dir=a\0b", "--screenshot=\0.png",
        };
        // Generates zero to eight indices into the words, both ends included, so the empty command
        // line and repeated options come up too.
        Fuzz.Run(Gen.Int[0, words.Length - 1].Array[0, 8], picks =>
        {
            var args = picks.Select(i => words[i]).ToArray();
            var r = DesktopOptions.Parse(args, _ => null);
            // An exception from Parse fails the case by itself; this catches a result in which
            // nothing was set.
            Assert.True(r.Options is not null || r.ShowHelp || r.ShowVersion || r.Error is not null, string.Join(" ", args));
        }, ci: 2000, describe: picks => string.Join(" ", picks.Select(i => $"'{words[i]}'")));
    }
}
