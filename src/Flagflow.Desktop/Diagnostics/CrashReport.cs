
namespace Flagflow.Desktop;

/// <summary>
/// What an unexpected exception leaves behind: its whole text (type, message, the stack with file and line)
/// in the log, a line on the console and a window that says where the log is, so a player has something to
/// send with a bug report instead of a window that just vanished.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that stopped on an unexpected exception (the usual "internal software error").</summary>
    public const int ExitCode = 70;
    public const string Title = "Flagflow stopped";

    /// <summary>Runs the game; an exception that gets this far is reported and gives <see cref="ExitCode"/>.</summary>
    /// <param name="stderr">The console alone (not one that copies into the log: the log gets the report once).</param>
    /// <param name="show">Shows the report in a window (title, message).</param>
    public static int Run(Func<int> game, LogFile? log, TextWriter stderr, Action<string, string> show)
    {
        try { return game(); }
#pragma warning disable CA1031 // the last stop on the main thread: whatever it is, it is written down and shown
        catch (Exception e)
#pragma warning restore CA1031
        {
            show(Title, Report(e, log, stderr));
            return ExitCode;
        }
    }

    /// <summary>
    /// Writes down exceptions no one catches on other threads, and tasks that failed unseen. The process still
    /// ends on the former (no window can be opened from another thread while the game's is up), but not silently.
    /// </summary>
    public static void Install(LogFile? log, TextWriter stderr)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex, log, stderr);
        };
        TaskScheduler.UnobservedTaskException += (_, e) => log?.Write($"[warn] A background task failed unseen: {e.Exception}");
    }

    /// <summary>Logs <paramref name="e"/> and gives the message for the window.</summary>
    public static string Report(Exception e, LogFile? log, TextWriter stderr)
    {
        log?.Write($"[crash] {e}");
        try { stderr.WriteLine($"Flagflow stopped: {e}"); }
        catch (IOException) { }
        return log is null
            ? $"Something went wrong and the game had to close ({e.GetType().Name}: {e.Message}). The details were printed to the console. Your progress up to the last save is kept."
            : $"Something went wrong and the game had to close. What happened is written in the log: {log.Path} (please add that file to a bug report). Your progress up to the last save is kept.";
    }
}
