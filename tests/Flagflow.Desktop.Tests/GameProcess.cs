using System.Diagnostics;

namespace Flagflow.Desktop.Tests;

/// <summary>Runs the real game binary (built beside the tests) with a temporary data folder.</summary>
public sealed class GameProcess : IDisposable
{
    public static bool HasDisplay => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool DisplayRequired => System.Environment.GetEnvironmentVariable("FLAGFLOW_REQUIRE_DISPLAY") == "1";

    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "flagflow-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    /// <summary>The run's own cache and log folders, so no test touches the user's.</summary>
    public string CacheDir => Path.Combine(Folder, "cache");
    public string LogDir => Path.Combine(Folder, "logs");
    public int ExitCode { get; private set; }
    public string Stdout { get; private set; } = "";
    public string Stderr { get; private set; } = "";

    /// <summary>Environment variables for the next run.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    /// <summary>A command the game runs under (a faked clock, say): its program and arguments, before the game's own.</summary>
    public List<string> RunUnder { get; } = new();

    /// <summary>Runs the game with these arguments (plus --data-dir) until it exits.</summary>
    public GameProcess Run(params string[] args)
    {
        if (!HasDisplay && DisplayRequired && !args.Contains("--help") && !args.Contains("--bogus"))
            Assert.Fail("FLAGFLOW_REQUIRE_DISPLAY=1 but DISPLAY is not set: window tests cannot run.");
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(RunUnder.Count > 0 ? RunUnder[0] : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (RunUnder.Count > 0)
        {
            foreach (var a in RunUnder.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flagflow.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["FLAGFLOW_CACHE_DIR"] = CacheDir;
        psi.Environment["FLAGFLOW_LOG_DIR"] = LogDir;
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a measurement.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit.");
        }
        p.WaitForExit();
        ExitCode = p.ExitCode;
        Stdout = stdout.Result;
        Stderr = stderr.Result;
        return this;
    }

    public string PathIn(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        // A folder that is still in use or protected is left behind, so cleaning up does not fail
        // a test.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
