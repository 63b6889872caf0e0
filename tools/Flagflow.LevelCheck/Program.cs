using System.Diagnostics;
using System.Globalization;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

// Plays every level of the content headless: one line per level, a non-zero exit on any failure.
// --space plays every placement of each level and prints how many win; --level N checks one level; --jobs N
// sets how many plays run at once (one per core by default). Each play is a game of its own: the level checks run
// on threads; the placements of --space in worker processes (this program with --worker), or with --threads on
// threads too, which the collector makes slower: it stops every thread of a process for each collection.
// --space --new-solutions gives each level whose stored solution fails the winning placement nearest it.
string? content = null, table = null;
bool space = false, listWins = false, threads = false, newSolutions = false;
int? only = null;
int jobs = Environment.ProcessorCount;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--worker":
            // Protocol lines go to the real output; anything the game prints goes to the error stream.
            var protocol = Console.Out;
            Console.SetOut(Console.Error);
            return SpaceSearch.Work(args[i + 1], Console.In, protocol);
        case ProofWorker.Flag:
            var lines = Console.Out;
            Console.SetOut(Console.Error);
            return ProofWorker.Run(args[(i + 1)..], lines);
        case "--space": space = true; break;
        case "--wins": listWins = true; break;
        case "--new-solutions": newSolutions = space = true; break;
        case "--threads": threads = true; break;
        case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n): only = n; i++; break;
        case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var j) && j > 0: jobs = j; i++; break;
        case "--table" when i + 1 < args.Length: table = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("levelcheck [CONTENT] [--level N] [--jobs N] [--space [--threads] [--wins] [--table README]]");
            Console.WriteLine("levelcheck CONTENT --space --new-solutions [--level N] [--jobs N] [--table README]");
            Console.WriteLine("  --new-solutions: where a level's stored solution no longer wins, writes the winning placement nearest it");
            Console.WriteLine("  (fewest devices moved, then fewest steps) that passes the proofs as its solution; names each level that");
            Console.WriteLine("  needs a re-tune (won as placed, no placement wins) and each space that breaks the curve");
            return 0;
        default:
            if (args[i].StartsWith('-') || content != null) { Console.Error.WriteLine($"levelcheck: unknown argument '{args[i]}' (try --help)"); return 2; }
            content = args[i];
            break;
    }
}
// The build's copy of the content would take the new solutions and lose them with the next build.
if (newSolutions && content is null) { Console.Error.WriteLine("levelcheck: --new-solutions rewrites level files: name the content folder (e.g. content)"); return 2; }
content = Path.GetFullPath(content ?? Path.Combine(AppContext.BaseDirectory, "content"));
var numbers = LevelFile.ListNumbers(Path.Combine(content, "levels"));
if (only is int pick)
{
    if (!numbers.Contains(pick)) { Console.Error.WriteLine($"levelcheck: there is no Level{pick}.json under {Path.Combine(content, "levels")}"); return 2; }
    numbers = new List<int> { pick };
}
if (numbers.Count == 0)
{
    Console.Error.WriteLine($"levelcheck: no level files under {Path.Combine(content, "levels")}");
    return 2;
}

int failures = 0;
if (!space)
{
    // Each play is a game of its own, so the levels are played side by side; the lines come in level order.
    new TimedCheck().CheckAll(numbers, jobs, n => LevelChecker.Check(content, n), (ok, line) =>
    {
        Console.WriteLine(line);
        if (!ok) failures++;
    });
    Console.WriteLine(failures == 0 ? $"levelcheck: all {numbers.Count} levels pass" : $"levelcheck: {failures} of {numbers.Count} levels fail");
    return failures == 0 ? 0 : 1;
}

var clock = Stopwatch.StartNew();
List<SpaceResult> results;
try
{
    results = SpaceSearch.Run(content, numbers, jobs, worker: threads ? null : SelfCommand(), done: r =>
    {
        // The spaces are the search's input here; what counts is what became of each level, below.
        if (newSolutions) return;
        var (ok, line) = SpaceReport.Line(r);
        Console.WriteLine(line);
        if (!ok) failures++;
        // For the level designer: the device values of every placement that wins.
        if (listWins)
        {
            var space = SpaceSearch.SpaceOf(content, r.Level);
            foreach (var w in r.Wins)
                Console.WriteLine("  wins: " + string.Join(" ", space.Placement(w).Select(v => v.ToString("0.###", CultureInfo.InvariantCulture))));
        }
    });
}
catch (Exception e) when (e is InvalidOperationException or LevelFormatException or AggregateException)
{
    Console.Error.WriteLine($"levelcheck: {e.Message}" + (e is AggregateException a ? ": " + string.Join("; ", a.InnerExceptions.Select(x => x.Message)) : ""));
    return 1;
}
var plays = results.Sum(r => r.Placements);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"levelcheck: {plays} placements of {numbers.Count} levels on {jobs} workers in {clock.Elapsed.TotalSeconds:0.0} s ({plays / Math.Max(clock.Elapsed.TotalSeconds, 1e-3):0.0} placements/s)"));
if (newSolutions) return FindSolutions(results);
if (table != null)
{
    // A run of some levels updates their rows and keeps the others.
    SpaceTable.Write(table, SpaceTable.Render(content, results, SpaceTable.Existing(table)));
    Console.WriteLine($"levelcheck: table written to {table}");
}
Console.WriteLine(failures == 0 ? $"levelcheck: all {numbers.Count} spaces pass" : $"levelcheck: {failures} of {numbers.Count} spaces fail");
return failures == 0 ? 0 : 1;

int FindSolutions(List<SpaceResult> spaces)
{
    var found = new System.Collections.Concurrent.ConcurrentDictionary<int, SolutionFinding>();
    var byLevel = spaces.ToDictionary(r => r.Level);
    new TimedCheck().CheckAll(numbers, jobs, n =>
    {
        var f = found[n] = NewSolutions.Find(content, n, byLevel[n]);
        return (f.Ok, f.Space is { } s ? f.Line + "\n" + s : f.Line);
    }, (_, line) => Console.WriteLine(line));
    if (table != null)
    {
        // The spaces do not depend on the solutions: the rows are those of the levels as they are now.
        SpaceTable.Write(table, SpaceTable.Render(content, spaces, SpaceTable.Existing(table)));
        Console.WriteLine($"levelcheck: table written to {table}");
    }
    int Count(Func<SolutionFinding, bool> which) => found.Values.Count(which);
    var unfinished = numbers.Count - found.Count;
    Console.WriteLine($"levelcheck: {Count(f => f.Verdict == SolutionVerdict.Kept)} kept, {Count(f => f.Verdict == SolutionVerdict.Written)} new solutions written, "
        + $"{Count(f => f.Verdict == SolutionVerdict.NeedsRetune) + unfinished} need a re-tune, {Count(f => f.Space != null)} spaces break a rule, of {numbers.Count} levels");
    return unfinished == 0 && found.Values.All(f => f.Ok) ? 0 : 1;
}

// How to start this program again for a worker: its app host, or the dotnet host with this assembly.
static (string File, string[] Prefix) SelfCommand()
{
    var exe = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell how this program was started");
    if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        return (exe, new[] { typeof(Program).Assembly.Location });
    return (exe, Array.Empty<string>());
}
