/*
 * Checks what the game's start does when it cannot or should not go on. The first class runs the
 * game as a process of its own through GameProcess and judges it by exit code, error output and,
 * where there is a display, a screenshot. The second calls StartupGuard.Run inside the test
 * process, with delegates standing for the game, the message window and the display check. Both
 * use the real DataFolderLock, so a lock left held would block the next start on that folder.
 */
using Flagflow.Engine.Storage;
using Flagflow.Game.Frontend;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;

namespace Flagflow.Desktop.Tests;

/// <summary>Starts that cannot go on: a clear message and a non-zero exit, never an unhandled exception.</summary>
public class StartupGuardTests
{
    /// <summary>
    /// Each kind needs its own case in the switch of the test below; without one the data path
    /// stays untouched and nothing is there to refuse. The second value is a piece of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "file", "is a file, not a folder" },
        { "device", "is a device or pipe" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_refused_with_how_to_fix_it(string kind, string says)
    {
        using var game = new GameProcess();
        switch (kind)
        {
            case "file": File.WriteAllText(game.DataDir, "not a folder"); break;
            // A link to /dev/null puts a device at the data path without the rights needed to
            // create one.
            case "device": File.CreateSymbolicLink(game.DataDir, "/dev/null"); break;
        }
        var args = new List<string> { "--frames", "2", "--screenshot", "refused.png" };
        var run = game.Run(args.ToArray());
        Assert.Equal(StartupGuard.CannotStartExitCode, run.ExitCode);
        Assert.Contains("Flagflow cannot start", run.Stderr);
        Assert.Contains(says, run.Stderr);
        Assert.Contains("--data-dir", run.Stderr);
        Assert.DoesNotContain("Unhandled", run.Stderr);
        if (GameProcess.HasDisplay)
        {
            // The same words in the window: text on a plain background.
            var shot = Screenshot.Load(game.PathIn("refused.png"));
            // A blank picture has a single colour; the smoothed edges of drawn text add more.
            Assert.True(shot.DistinctColors > 2);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_while_the_first_runs()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        // The test itself holds the lock in place of a first copy. The block ends before the
        // second run, so that run also shows that releasing the lock is enough.
        using (var first = DataFolderLock.TryAcquire(game.DataDir, out _))
        {
            Assert.NotNull(first);
            game.Run("--frames", "2");
            Assert.Equal(StartupGuard.CannotStartExitCode, game.ExitCode);
            // Expected with or without a display, so the lock has to be checked before the
            // display.
            Assert.Contains("already running", game.Stderr);
        }
        // With no display the second start would be refused for that reason, with the same exit
        // code, and would say nothing about the lock.
        if (GameProcess.HasDisplay)
        {
            game.Run("--frames", "2");
            Assert.Equal(0, game.ExitCode);
        }
    }

    [Fact]
    public void Without_a_display_the_start_says_so_instead_of_crashing()
    {
        using var game = new GameProcess();
        // Changes the variable for the started game only, not for the test process.
        game.Environment["DISPLAY"] = "";
        game.Run("--frames", "2");
        Assert.Equal(StartupGuard.CannotStartExitCode, game.ExitCode);
        Assert.Contains("no display", game.Stderr);
    }

    /// <summary>
    /// 41 has to lie past the last shipped level, so this row must change if more levels are added.
    /// </summary>
    [Theory]
    [InlineData("999")]
    [InlineData("41")]
    public void A_level_past_the_shipped_ones_is_a_command_line_error(string level)
    {
        using var game = new GameProcess().Run("--level", level, "--frames", "2");
        Assert.Equal(OptionsParseResult.UsageErrorExitCode, game.ExitCode);
        Assert.Contains($"--level {level}: there is no such level", game.Stderr);
        // A usage error must leave no saves behind: the folder is either missing or empty. The
        // existence check comes first because listing a missing folder throws.
        Assert.False(Directory.Exists(game.DataDir) && Directory.EnumerateFileSystemEntries(game.DataDir).Any());
    }
}

public class StartupGuardInProcessTests
{
    [Theory]
    [InlineData("terms.json")]
    [InlineData("ads.json")]
    public void A_broken_content_file_found_at_start_is_a_clear_error_and_a_non_zero_exit(string file)
    {
        // The exception is built by hand and no file is really broken, so this covers how the
        // guard reports the error, not how the file is read.
        Exception broken = file == "ads.json"
            ? new AdsFileException("ads.json", "isTestMode", "expected true or false")
            : new Flagflow.Engine.Localization.TermsFileException("content/localization/terms.json", "terms.Tip", "expected a string, found Number");
        var data = Directory.CreateTempSubdirectory("flagflow-guard-").FullName;
        try
        {
            // Options can be taken as non-null because the data folder is given, so the empty
            // environment does not matter.
            var options = DesktopOptions.Parse(new[] { "--data-dir", data }, _ => null).Options!;
            var stderr = new StringWriter();
            var shown = new List<string>();
            int code = StartupGuard.Run(options,
                () => throw broken, stderr, (title, message) => shown.Add(message), hasDisplay: () => true);
            Assert.Equal(StartupGuard.CannotStartExitCode, code);
            // Single fails if the window got no message or more than one, then hands over the one
            // to search for the file name.
            Assert.Contains(file, Assert.Single(shown));
            Assert.StartsWith("Flagflow cannot start: ", stderr.ToString());
            // The lock went with the run.
            using var again = DataFolderLock.TryAcquire(data, out _);
            // Would be null if Run had kept the lock after the exception. The new lock is released
            // at the end of the try block, before the folder is deleted.
            Assert.NotNull(again);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Saves_inside_the_games_own_folder_are_warned_about()
    {
        // Placed under the program's own folder to trigger the warning. Only the path is made
        // here: Run has to create the folder, or the delete at the end throws.
        var data = Path.Combine(AppContext.BaseDirectory, "saves-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = DesktopOptions.Parse(new[] { "--data-dir", data }, _ => null).Options!;
            var stderr = new StringWriter();
            // The 0 from the game delegate comes back as the exit code, so the warning does not
            // stop the start.
            Assert.Equal(0, StartupGuard.Run(options, () => 0, stderr, (_, _) => { }, hasDisplay: () => true));
            Assert.Contains("inside the game's own folder", stderr.ToString());
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Without_a_display_the_game_is_never_started()
    {
        var data = Directory.CreateTempSubdirectory("flagflow-guard-").FullName;
        try
        {
            var options = DesktopOptions.Parse(new[] { "--data-dir", data }, _ => null).Options!;
            var stderr = new StringWriter();
            bool started = false;
            int code = StartupGuard.Run(options, () => { started = true; return 0; }, stderr, (_, _) => { }, hasDisplay: () => false);
            // Comparing both at once shows the exit code and whether the game delegate ran in a
            // single failure message.
            Assert.Equal((StartupGuard.CannotStartExitCode, false), (code, started));
            Assert.Contains("no display", stderr.ToString());
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
