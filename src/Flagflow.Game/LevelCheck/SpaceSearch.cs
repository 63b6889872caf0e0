using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// Plays every placement of the chosen levels side by side, each play in a fresh game of its own: in worker
/// processes (a program that answers as <see cref="Work"/> does), or on threads of this process, where the
/// plays' collections pause one another. Which worker plays what changes nothing, and the same files give the
/// same counts on every run.
/// </summary>
public static class SpaceSearch
{
    public static LevelSpace SpaceOf(string contentFolder, int level) =>
        new(LevelFile.Load(Path.Combine(contentFolder, "levels", $"Level{level}.json")));

    /// <summary>Plays the spaces of <paramref name="levels"/> <paramref name="jobs"/> at a time and reports each level as it completes.</summary>
    /// <param name="worker">How to start a worker process (program and leading arguments); null plays on threads of this process.</param>
    public static List<SpaceResult> Run(string contentFolder, IReadOnlyList<int> levels, int jobs, Action<SpaceResult>? done = null, (string File, string[] Prefix)? worker = null)
    {
        var spaces = levels.ToDictionary(n => n, n => SpaceOf(contentFolder, n));
        foreach (var (n, s) in spaces)
            if (s.Count > LevelSpace.MaxPlacements)
                throw new InvalidOperationException($"Level{n} has {s.Count} placements, more than {LevelSpace.MaxPlacements} can be played; give its devices coarser steps");

        var wins = levels.ToDictionary(n => n, n => new bool[spaces[n].Count]);
        var left = levels.ToDictionary(n => n, n => spaces[n].Count);
        var started = levels.ToDictionary(n => n, _ => Stopwatch.StartNew());
        var results = new ConcurrentDictionary<int, SpaceResult>();
        var order = new object();
        int nextReport = 0;

        void Record(int level, long index, bool won)
        {
            wins[level][index] = won;
            lock (order)
            {
                if (--left[level] == 0) results[level] = Finish(spaces[level], wins[level], started[level].Elapsed);
                // Report in level order, whatever order the workers finish in.
                while (nextReport < levels.Count && results.TryGetValue(levels[nextReport], out var r)) { done?.Invoke(r); nextReport++; }
            }
        }

        var queue = new ConcurrentQueue<(int Level, long Index)>();
        foreach (var n in levels)
            for (long i = 0; i < spaces[n].Count; i++) queue.Enqueue((n, i));
        lock (order)
            foreach (var n in levels)
                if (spaces[n].Count == 0) { results[n] = Finish(spaces[n], wins[n], TimeSpan.Zero); }

        if (jobs <= 1)
            while (queue.TryDequeue(out var job)) Record(job.Level, job.Index, SpacePlay.Wins(contentFolder, spaces[job.Level].At(job.Index)));
        else
        {
            var errors = new ConcurrentQueue<Exception>();
            var threads = Enumerable.Range(0, jobs).Select(_ => new Thread(() =>
            {
                try
                {
                    if (worker is { } command) Feed(contentFolder, queue, Record, command);
                    else Play(contentFolder, queue, spaces, Record);
                }
                catch (Exception e) { errors.Enqueue(e); while (queue.TryDequeue(out var _)) { } }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            if (!errors.IsEmpty) throw new AggregateException("a worker failed", errors);
        }
        return levels.Select(n => results[n]).ToList();
    }

    private static SpaceResult Finish(LevelSpace space, bool[] wins, TimeSpan elapsed)
    {
        var list = new List<long>();
        for (long i = 0; i < wins.Length; i++) if (wins[i]) list.Add(i);
        var level = space.Level;
        var placed = space.IndexOf(level.Devices.Select(DeviceValue).ToList());
        var solved = space.IndexOf(PlacementCheck.Solved(level).Select(DeviceValue).ToList());
        return new SpaceResult(level.Number, space.Count, list, placed, solved, elapsed);
    }

    public static float DeviceValue(DeviceData d) => d.Operate switch
    {
        Device.OperateType.Rotate => d.Yaw,
        Device.OperateType.Horizontal => d.X,
        _ => d.Z,
    };

    /// <summary>One thread of plays, a placement at a time until the queue is empty.</summary>
    private static void Play(string contentFolder, ConcurrentQueue<(int Level, long Index)> queue, Dictionary<int, LevelSpace> spaces, Action<int, long, bool> record)
    {
        while (queue.TryDequeue(out var job))
        {
            bool won;
            try { won = SpacePlay.Wins(contentFolder, spaces[job.Level].At(job.Index)); }
            catch (Exception e) when (e is InvalidOperationException or LevelFormatException)
            {
                throw new InvalidOperationException($"Level{job.Level} placement {job.Index}: {e.Message.ReplaceLineEndings(" ")}", e);
            }
            record(job.Level, job.Index, won);
        }
    }

    /// <summary>One worker process, fed a placement at a time until the queue is empty.</summary>
    private static void Feed(string contentFolder, ConcurrentQueue<(int Level, long Index)> queue, Action<int, long, bool> record, (string File, string[] Prefix) worker)
    {
        var (file, prefix) = worker;
        var start = new ProcessStartInfo(file) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in prefix) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--worker");
        start.ArgumentList.Add(contentFolder);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
        try
        {
            while (queue.TryDequeue(out var job))
            {
                p.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{job.Level} {job.Index}"));
                p.StandardInput.Flush();
                var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"a worker stopped while playing Level{job.Level} placement {job.Index}");
                var parts = line.Split(' ', 3);
                if (parts.Length < 3 || parts[0] != job.Level.ToString(CultureInfo.InvariantCulture) || parts[1] != job.Index.ToString(CultureInfo.InvariantCulture))
                    throw new InvalidOperationException($"a worker answered '{line}' for Level{job.Level} placement {job.Index}");
                if (parts[2].StartsWith('!')) throw new InvalidOperationException($"Level{job.Level} placement {job.Index}: {parts[2][1..].Trim()}");
                record(job.Level, job.Index, parts[2] == "1");
            }
        }
        finally
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(10_000)) p.Kill();
        }
    }

    /// <summary>The worker side: reads "level index" lines, answers "level index 1" for a win, "0" for a loss, "! why" when the play broke.</summary>
    public static int Work(string contentFolder, TextReader input, TextWriter output)
    {
        var spaces = new Dictionary<int, LevelSpace>();
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts.Length != 2) continue;
            var level = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var index = long.Parse(parts[1], CultureInfo.InvariantCulture);
            string answer;
            try
            {
                if (!spaces.TryGetValue(level, out var space)) spaces[level] = space = SpaceOf(contentFolder, level);
                answer = SpacePlay.Wins(contentFolder, space.At(index)) ? "1" : "0";
            }
            catch (Exception e) { answer = "! " + e.Message.ReplaceLineEndings(" "); }
            output.WriteLine($"{parts[0]} {parts[1]} {answer}");
            output.Flush();
        }
        return 0;
    }
}
