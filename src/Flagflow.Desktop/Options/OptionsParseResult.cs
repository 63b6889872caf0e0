
namespace Flagflow.Desktop;

/// <summary>What the command line asked for: options to run with, the help text, or a mistake to report.</summary>
public sealed class OptionsParseResult
{
    public const int UsageErrorExitCode = 2;

    private OptionsParseResult(DesktopOptions? options, string? error, bool help, bool version = false)
    {
        Options = options;
        Error = error;
        ShowHelp = help;
        ShowVersion = version;
    }

    public DesktopOptions? Options { get; }
    public string? Error { get; }
    public bool ShowHelp { get; }
    public bool ShowVersion { get; }

    public static OptionsParseResult Ok(DesktopOptions options) => new(options, null, false);
    public static OptionsParseResult Fail(string error) => new(null, error, false);
    public static OptionsParseResult Help() => new(null, null, true);
    public static OptionsParseResult Version() => new(null, null, false, version: true);

    /// <summary>Prints the help or the error and gives the exit code; only for results without options.</summary>
    public int Report(TextWriter stdout, TextWriter stderr)
    {
        if (ShowHelp) { stdout.WriteLine(DesktopOptions.Usage); return 0; }
        if (ShowVersion) { stdout.WriteLine($"Flagflow {Flagflow.Game.GameVersion.Text}"); return 0; }
        stderr.WriteLine($"Flagflow: {Error}");
        stderr.WriteLine("Run with --help to see the options.");
        return UsageErrorExitCode;
    }
}
