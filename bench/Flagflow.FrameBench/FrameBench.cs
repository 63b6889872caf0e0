/*
 * Launches the game as a child process for each target, reads the key=value report line it prints
 * and hands the parsed figures to the goal checks. Run turns the arguments into a list of targets,
 * then loops over them; RunOne plays one target on a temporary data folder through one or two
 * RunGame calls and gives back a TargetRun, or null on failure. The two starts of a warm run must
 * share that folder and keep their order, because the second measures what the first left there.
 * Goals sees the collected runs after the last target has been played.
 */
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
        Usage: Flagflow.FrameBench [--frames N] [--bench-frames N] [--windowed WxH] [--quality auto|low|high] [--only hub|N|NAME] [--repeat N] [--cold] [--published DIR] [--reference DIR]

        After the hub and the shipped levels come the bench's own levels (levels/ beside it, not on the
        game's map; Balls10000 holds 10,000 balls), played for --bench-frames frames (default 1200: the
        balls are all out by about frame 420, so most of the report sees the full board).

        Each target is played twice on one fresh data folder and the second run is reported: it starts as a
        player's next start does, with the pictures the first run baked and the list of what its JIT compiled
        in its cache folder. --cold reports the first run instead (a first start: it bakes and records).

        After the report lines it prints each goal of the frame work with its figure and "met" or "short".
        --reference DIR plays another published build too, target by target in turns with this one (so both
        meet the same load), and ends with a Markdown table of both builds' figures, before / after. The
        bench's own levels are this build's alone: a reference older than them cannot play them.

        Needs a display. Pin it for steady figures, e.g. taskset -c 2,3 dotnet run -c Release --project bench/Flagflow.FrameBench
        """;

    /// <summary>
    /// Returns 0 when each run gave a report, 1 when at least one failed, and 2 when a game
    /// executable is missing or no target is left. A goal that comes out "short" does not change
    /// the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--help")) { Console.WriteLine(Usage); return 0; }
        // The frame counts stay strings because they are only passed on to the game's command
        // line; nothing here checks that they are numbers.
        string frames = Arg(args, "--frames") ?? "600";
        string benchFrames = Arg(args, "--bench-frames") ?? "1200";
        string size = Arg(args, "--windowed") ?? "540x960";
        string? quality = Arg(args, "--quality"), only = Arg(args, "--only");
        // A missing, unreadable, zero or negative count falls back to one round.
        int repeat = int.TryParse(Arg(args, "--repeat"), out var r) && r > 0 ? r : 1;
        string? published = Arg(args, "--published");
        var folder = published is null ? AppContext.BaseDirectory : Path.GetFullPath(published);
        var game = published is null ? Path.Combine(folder, "Flagflow.Desktop.dll") : Host(folder);
        if (!File.Exists(game)) { Console.Error.WriteLine($"No game at {game}."); return 2; }
        string? reference = Arg(args, "--reference") is { } refDir ? Host(Path.GetFullPath(refDir)) : null;
        if (reference is not null && !File.Exists(reference)) { Console.Error.WriteLine($"No game at {reference}."); return 2; }
        // Level12.json yields "12" and so 12; a name whose rest is not a number yields 0 and is
        // dropped. Sorting the numbers rather than the names puts 2 before 10.
        var levels = Directory.GetFiles(Path.Combine(folder, "content", "levels"), "Level*.json")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f)["Level".Length..], out var n) ? n : 0)
            .Where(n => n > 0).Order().ToList();

        var targets = new List<string> { "hub" };
        targets.AddRange(levels.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The bench's own levels go to the game by file; the shipped ones by number.
        var own = Directory.Exists(Path.Combine(AppContext.BaseDirectory, "levels"))
            ? Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"), "*.json").Order(StringComparer.Ordinal).ToList() : new List<string>();
        targets.AddRange(own.Select(f => Path.GetFileNameWithoutExtension(f)));
        // The match is exact and case-sensitive, against "hub", a plain level number such as "3",
        // or a bench level's file name without its extension.
        if (only is not null) targets = targets.Where(t => t == only).ToList();
        if (targets.Count == 0) { Console.Error.WriteLine($"Nothing to run for --only {only}."); return 2; }

        bool warm = !args.Contains("--cold");
        int failed = 0;
        var ours = new List<TargetRun>();
        var before = new List<TargetRun>();
        // Rounds are the outer loop, so repeats of one target are spread over the whole session
        // instead of running back to back.
        for (int round = 0; round < repeat; round++)
            foreach (var target in targets)
            {
                // Stays null for the hub and the numbered levels; a non-null path selects the
                // longer frame count, keeps the reference build out and marks the run as a bench
                // level.
                var file = own.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == target);
                string count = file is null ? frames : benchFrames;
                if (reference is not null && file is null)
                {
                    if (RunOne(reference, target, null, count, size, quality, warm) is { } old)
                    {
                        before.Add(old);
                        Console.WriteLine("reference " + string.Join(' ', old.Report.Select(p => p.Key + "=" + p.Value)));
                    }
                    else failed++;
                }
                // A failed run is counted and skipped, so the remaining targets still play and the
                // goals are judged on the runs that succeeded.
                var run = RunOne(game, target, file, count, size, quality, warm);
                if (run is null) { failed++; continue; }
                ours.Add(run);
                Console.WriteLine(string.Join(' ', run.Report.Select(p => p.Key + "=" + p.Value)));
            }
        Console.WriteLine();
        Console.Write(Goals.Print(ours));
        if (reference is not null)
        {
            Console.WriteLine();
            Console.WriteLine("Before (the reference) / after (this build):");
            Console.WriteLine();
            Console.Write(Goals.Compare(before, ours));
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The published game's own executable, under the name the release gives it or the build's.</summary>
    private static string Host(string folder)
    {
        // The first name that exists wins. When none does, the path returned below points at no
        // file, and the caller's existence check reports it.
        foreach (var name in new[] { "Flagflow", "Flagflow.exe", "Flagflow.Desktop", "Flagflow.Desktop.exe" })
            if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        return Path.Combine(folder, "Flagflow");
    }

    /// <summary>
    /// Blocks until the game exits and returns its exit code, with the whole standard output in
    /// stdout; standard error is shown only after a non-zero exit.
    /// </summary>
    private static int RunGame(string game, string data, IEnumerable<string> args, out string stdout)
    {
        // A built game runs on the SDK's host; a published one is its own executable.
        bool dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        // DOTNET_HOST_PATH, when set, names the dotnet host to use; otherwise "dotnet" is looked
        // up on the PATH.
        var psi = new ProcessStartInfo(dll ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(data, "data"));
        // The baked pictures and the log stay with this run, not in the user's own cache and log folders.
        psi.Environment["FLAGFLOW_CACHE_DIR"] = Path.Combine(data, "cache");
        psi.Environment["FLAGFLOW_LOG_DIR"] = Path.Combine(data, "logs");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang both processes once the game filled the
        // unread pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"The game exited with {p.ExitCode}.\n{stderr.Result}");
        return p.ExitCode;
    }

    private static TargetRun? RunOne(string game, string target, string? levelFile, string frames, string size, string? quality, bool warm)
    {
        // The random name gives each call an empty folder, so no target inherits another's cache
        // or saved data.
        var data = Path.Combine(Path.GetTempPath(), "flagflow-framebench-" + Guid.NewGuid().ToString("N"));
        // Both starts get this same list, and the fixed seed is the same for the reference build
        // too.
        var args = new List<string> { "--windowed", size, "--frames", frames, "--frame-report", "--seed", "1" };
        if (quality is not null) args.AddRange(new[] { "--quality", quality });
        // The hub matches neither branch and so gets no level argument and no --solve.
        if (levelFile is not null) args.AddRange(new[] { "--level-file", levelFile, "--solve" });
        else if (target != "hub") args.AddRange(new[] { "--level", target, "--solve" });
        try
        {
            // The first run is a first start: it bakes the pictures and records what the JIT compiled.
            string? firstStart = null;
            if (warm)
            {
                if (RunGame(game, data, args, out var firstOut) != 0) return null;
                firstStart = ReportLine(firstOut);
            }
            if (RunGame(game, data, args, out var stdout) != 0) return null;
            var line = ReportLine(stdout);
            if (line is null) { Console.Error.WriteLine($"{target}: no report line."); return null; }
            // In a cold run this same dictionary also becomes FirstStart; Goals compares the two
            // references to see that no next start was measured.
            var report = TargetRun.Parse(line);
            // With --cold the measured run is itself the first start.
            return new TargetRun(report.TryGetValue("target", out var named) ? named : target, report, warm ? (firstStart is null ? null : TargetRun.Parse(firstStart)) : report,
                BenchLevel: levelFile is not null);
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error is left behind, so cleanup
            // does not cost a finished measurement.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes the last matching line, so other output before it does no harm; Trim also drops the
    /// carriage return left by Windows line ends.
    /// </summary>
    private static string? ReportLine(string stdout) =>
        stdout.Split('\n').LastOrDefault(l => l.StartsWith("target=", StringComparison.Ordinal))?.Trim();

    /// <summary>
    /// Gives the value after the first occurrence of the name, or null when the name is absent or
    /// stands last.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
