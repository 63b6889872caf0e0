
/*
 * Checks the log file and the crash report built on it. CrashReport.Run is given the work to do, a
 * log that may be null, a console writer and a callback standing for the message window; when the
 * work throws, the tests look for the exception in all of them. LogFile is also tested alone, for
 * its size limits, its console echo and the null it returns when no log can be opened.
 */
namespace Flagflow.Desktop.Tests;

/// <summary>What a player can send with a bug report: the log on disk, bounded, and a crash written into it.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Logs opened with using are closed when the test method returns, before this runs, so
        // none of them still holds a file in the folder.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void An_unhandled_exception_lands_in_the_log_with_file_and_line_and_the_window_names_the_log()
    {
        using var log = LogFile.Open(_folder)!;
        var console = new StringWriter();
        (string Title, string Message)? shown = null;
        int code = CrashReport.Run(() => Deep(3), log, console, (t, m) => shown = (t, m));

        Assert.Equal(CrashReport.ExitCode, code);
        // The log is still open here, so the crash has to be on disk by the time Run returns, not
        // only once the log is disposed.
        var text = File.ReadAllText(log.Path);
        Assert.Contains("[crash] System.InvalidOperationException: a fault three calls down", text);
        Assert.Matches(@"at .*CrashReportTests\.Deep\(Int32 depth\) in .*CrashReportTests\.cs:line \d+", text);
        Assert.NotNull(shown);
        Assert.Equal(CrashReport.Title, shown.Value.Title);
        Assert.Contains(log.Path, shown.Value.Message);
        Assert.Contains("a fault three calls down", console.ToString());
    }

    [Fact]
    public void Without_a_log_the_window_still_says_what_happened()
    {
        string? message = null;
        // With no log and a console that discards its text, the window's message is the only place
        // left for the exception.
        CrashReport.Run(() => throw new FileNotFoundException("no such sound"), log: null, TextWriter.Null, (_, m) => message = m);
        Assert.Contains("FileNotFoundException: no such sound", message);
    }

    [Fact]
    public void The_log_keeps_a_few_bounded_files_and_drops_the_oldest_lines()
    {
        // Three files of 4096 bytes hold 12288 in all. The 400 lines take at least 51 bytes each,
        // 20400 together, so the oldest must be dropped.
        const int max = 4096, kept = 3;
        using (var log = LogFile.Open(_folder, max, kept)!)
            for (int i = 0; i < 400; i++) log.Write($"line {i:D4} " + new string('x', 40));
        // A later start appends to the same file rather than losing the last run's lines.
        using (var log = LogFile.Open(_folder, max, kept)!) log.Write("next start");

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "flagflow.1.log", "flagflow.2.log", "flagflow.log" }, files);
        Assert.All(Directory.GetFiles(_folder), f => Assert.True(new FileInfo(f).Length <= max, $"{f} is {new FileInfo(f).Length} bytes"));
        var current = File.ReadAllText(Path.Combine(_folder, "flagflow.log"));
        Assert.Contains("line 0399", current);
        Assert.EndsWith("next start\n", current);
        var all = string.Concat(Directory.GetFiles(_folder).Select(File.ReadAllText));
        Assert.DoesNotContain("line 0000", all);
        // What is kept runs on without a gap up to the newest line.
        var numbers = all.Split('\n').Where(l => l.Contains("line ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split("line ")[1][..4], System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();
        // The files are joined in no particular order, hence the sort. A lost or doubled line
        // breaks the match: 200, 201, 203 would be compared with 200, 201, 202.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void What_the_game_prints_on_the_console_goes_to_the_log_too()
    {
        var console = new StringWriter();
        using var log = LogFile.Open(_folder)!;
        var echo = log.Echo(console);
        echo.WriteLine("Flagflow cannot start: the data folder is a file");
        // Text without a line end has to wait for the rest, so that both writes make one line in
        // the log.
        echo.Write("half a line, ");
        echo.WriteLine("then the rest");
        // The console gets the platform's own line ends, which are evened out before comparing.
        Assert.Equal("Flagflow cannot start: the data folder is a file\nhalf a line, then the rest\n", console.ToString().ReplaceLineEndings("\n"));
        var lines = File.ReadAllLines(log.Path);
        Assert.EndsWith(" Flagflow cannot start: the data folder is a file", lines[0]);
        Assert.EndsWith(" half a line, then the rest", lines[1]);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_log_gives_no_log_and_no_exception()
    {
        File.WriteAllText(Directory.CreateDirectory(_folder).FullName + "/logs", "a file where the folder should be");
        Assert.Null(LogFile.Open(Path.Combine(_folder, "logs")));
        // A null folder is treated like an unusable one.
        Assert.Null(LogFile.Open(null));
    }

    /// <summary>
    /// Deep(3) goes through 2 and 1 and throws at 0. Adding 1 after the call keeps it from being a
    /// tail call, so the frames stay on the stack for the trace.
    /// </summary>
    private static int Deep(int depth) => depth == 0 ? throw new InvalidOperationException("a fault three calls down") : Deep(depth - 1) + 1;
}
