using System.Globalization;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// Level checks with a time limit, so a level that freezes the game cannot freeze the checker: past the limit
/// the level fails by name. Every play is a game of its own, so the levels are checked side by side and a hung
/// one (which cannot be stopped from outside) keeps only its own thread.
/// </summary>
public sealed class TimedCheck
{
    /// <summary>A level takes a second or two; this is for one that never ends.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(120);

    public (bool Ok, string Line) Check(string contentFolder, int level) =>
        Check(() => LevelChecker.Check(contentFolder, level), level, DefaultLimit);

    /// <summary>
    /// Checks <paramref name="levels"/> on <paramref name="jobs"/> threads and reports each, in the order given,
    /// as soon as it and every level before it are done: the lines are those of one check after another.
    /// </summary>
    public List<(bool Ok, string Line)> CheckAll(IReadOnlyList<int> levels, int jobs, Func<int, (bool Ok, string Line)> check, Action<bool, string>? done = null)
    {
        var results = new (bool Ok, string Line)?[levels.Count];
        var gate = new object();
        int next = 0, reported = 0;
        void Work()
        {
            while (true)
            {
                int i = Interlocked.Increment(ref next) - 1;
                if (i >= levels.Count) return;
                var level = levels[i];
                var r = Check(() => check(level), level, DefaultLimit);
                lock (gate)
                {
                    results[i] = r;
                    while (reported < levels.Count && results[reported] is { } ready) { done?.Invoke(ready.Ok, ready.Line); reported++; }
                }
            }
        }
        var threads = Enumerable.Range(0, Math.Clamp(jobs, 1, Math.Max(1, levels.Count))).Select(_ => new Thread(Work) { IsBackground = true, Name = "level check" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results.Select(r => r!.Value).ToList();
    }

    /// <summary>Runs <paramref name="check"/> on its own thread; a throw or an overrun is a failure of that level.</summary>
    public (bool Ok, string Line) Check(Func<(bool Ok, string Line)> check, int level, TimeSpan limit)
    {
        var name = $"Level{level}";
        var run = new System.Threading.Tasks.Task<(bool, string)>(check, System.Threading.Tasks.TaskCreationOptions.LongRunning);
        run.Start();
        try
        {
            if (run.Wait(limit)) return run.Result;
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            return (false, $"{name} FAIL {inner.GetType().Name}: {inner.Message}");
        }
        return (false, $"{name} FAIL did not finish within {limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s (it hangs the game)");
    }
}
