using static Flagflow.Desktop.PlayerDataFolder;

namespace Flagflow.Desktop.Tests;

public class PlayerDataFolderTests
{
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
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(expected, Default(n => env.GetValueOrDefault(n), system));
    }

    [Fact]
    public void Without_a_home_the_command_line_asks_for_a_data_folder_instead_of_using_the_working_folder()
    {
        var parsed = DesktopOptions.Parse(Array.Empty<string>(), _ => null);
        Assert.Null(parsed.Options);
        Assert.Contains("--data-dir", parsed.Error);
        Assert.NotNull(DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x" }, _ => null).Options);
    }
}
