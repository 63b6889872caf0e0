using System.Diagnostics;

namespace Flagflow.FrameBench;

/// <summary>
/// Plays the hub and every level (with its stored solution) in a real window, each in a fresh game process,
/// for a fixed number of frames, and prints the game's own --frame-report line for each. A fresh process per
/// run means every line also carries that run's start-up time and resident memory.
/// </summary>
public static class FrameBench
{
    public const string Usage = """
        Usage: Flagflow.FrameBench [--frames N] [--windowed WxH] [--quality auto|low|high] [--only hub|N] [--repeat N]

        Needs a display. Pin it for steady figures, e.g. taskset -c 2,3 dotnet run -c Release --project bench/Flagflow.FrameBench
        """;

    public static int Run(string[] args)
    {
        if (args.Contains("--help")) { Console.WriteLine(Usage); return 0; }
        string frames = Arg(args, "--frames") ?? "600";
        string size = Arg(args, "--windowed") ?? "540x960";
        string? quality = Arg(args, "--quality"), only = Arg(args, "--only");
        int repeat = int.TryParse(Arg(args, "--repeat"), out var r) && r > 0 ? r : 1;
        var game = Path.Combine(AppContext.BaseDirectory, "Flagflow.Desktop.dll");
        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "Level*.json")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f)["Level".Length..], out var n) ? n : 0)
            .Where(n => n > 0).Order().ToList();

        var targets = new List<string> { "hub" };
        targets.AddRange(levels.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (only is not null) targets = targets.Where(t => t == only).ToList();
        if (targets.Count == 0) { Console.Error.WriteLine($"Nothing to run for --only {only}."); return 2; }

        int failed = 0;
        for (int round = 0; round < repeat; round++)
            foreach (var target in targets)
            {
                var line = RunOne(game, target, frames, size, quality);
                if (line is null) failed++;
                else Console.WriteLine(line);
            }
        return failed == 0 ? 0 : 1;
    }

    private static string? RunOne(string game, string target, string frames, string size, string? quality)
    {
        var data = Path.Combine(Path.GetTempPath(), "flagflow-framebench-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(game);
        foreach (var a in new[] { "--data-dir", data, "--windowed", size, "--frames", frames, "--frame-report", "--seed", "1" }) psi.ArgumentList.Add(a);
        if (quality is not null) { psi.ArgumentList.Add("--quality"); psi.ArgumentList.Add(quality); }
        if (target != "hub") { psi.ArgumentList.Add("--level"); psi.ArgumentList.Add(target); psi.ArgumentList.Add("--solve"); }
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("target=", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line is null)
            {
                Console.Error.WriteLine($"{target}: the game exited with {p.ExitCode}.\n{stderr.Result}");
                return null;
            }
            return line.Trim();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
