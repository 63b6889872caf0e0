using System.Diagnostics;
using System.Globalization;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Editor;

/// <summary>How a level's proofs came out: the checker's rules, then the share of placements that win.</summary>
public sealed record ProofReport(bool CheckOk, string CheckLine, long Placements, IReadOnlyList<long> Wins, string? SpaceProblem)
{
    public double Share => Placements == 0 ? 0 : (double)Wins.Count / Placements;
    /// <summary>Every proof passed: the level may be marked ready.</summary>
    public bool Ready => CheckOk && SpaceProblem is null;
}

/// <summary>How hard a share of winning placements makes a level, by the thresholds the shipped levels climb.</summary>
public enum Difficulty { Easy, Tricky, Hard }

public static class DifficultyOf
{
    /// <summary>The map's middle levels keep to the tricky limit, its last ones to the hard one.</summary>
    public static Difficulty Share(double share) =>
        share <= SpaceResult.Limit(25) ? Difficulty.Hard : share <= SpaceResult.Limit(9) ? Difficulty.Tricky : Difficulty.Easy;
}

/// <summary>
/// The proofs of one level run in the background, in worker processes: each play is a fresh game, and in a
/// process of its own its collections never pause the player's frames, and a cancel ends it at once. The UI polls <see cref="Progress"/> each frame and may
/// <see cref="Cancel"/> at any time. Workers play in a scratch folder of their own, removed when the job ends,
/// however it ends, so a cancelled search leaves nothing behind.
/// </summary>
public sealed class ProofJob : IDisposable
{
    private readonly List<Process> _workers = new();
    private readonly object _gate = new();
    private readonly string _scratch;
    private readonly HashSet<long> _played = new();
    private readonly List<long> _wins = new();
    private long _count = -1;
    private bool? _checkOk;
    private string _checkLine = "";
    private string? _error;
    private int _running;
    private bool _cancelled;

    /// <param name="worker">How to start a worker (program and leading arguments); it is given the proof-worker arguments.</param>
    public ProofJob(string contentFolder, LevelData level, (string File, string[] Prefix) worker, int slices = 2)
    {
        Level = level;
        _scratch = Path.Combine(Path.GetTempPath(), "flagflow-proofs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_scratch);
        var file = Path.Combine(_scratch, "level.json");
        File.WriteAllText(file, LevelWriter.Write(level));
        slices = Math.Max(1, slices);
        _running = slices;
        for (int k = 0; k < slices; k++)
        {
            var start = new ProcessStartInfo(worker.File) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
            foreach (var a in worker.Prefix) start.ArgumentList.Add(a);
            foreach (var a in new[] { ProofWorker.Flag, contentFolder, file, k.ToString(CultureInfo.InvariantCulture), slices.ToString(CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            // The plays' own data folders go under the scratch folder too.
            foreach (var v in new[] { "TMPDIR", "TMP", "TEMP" }) start.Environment[v] = _scratch;
            var p = Process.Start(start) ?? throw new InvalidOperationException("could not start a proof worker");
            _workers.Add(p);
            var reader = new Thread(() => Read(p)) { IsBackground = true, Name = "proof reader" };
            reader.Start();
        }
    }

    public LevelData Level { get; }

    /// <summary>0 to 1: the checker's proof counts as the first share, the placements the rest.</summary>
    public double Progress
    {
        get
        {
            lock (_gate)
            {
                if (_count <= 0) return _checkOk is null ? 0 : 0.1;
                return 0.1 + 0.9 * _played.Count / _count;
            }
        }
    }

    public bool Finished { get { lock (_gate) return _running == 0 || _error != null || _cancelled; } }
    public bool Cancelled { get { lock (_gate) return _cancelled; } }
    public string? Error { get { lock (_gate) return _error; } }
    /// <summary>Whether the scratch folder is gone (after the job finished, failed or was cancelled).</summary>
    public bool CleanedUp => !Directory.Exists(_scratch);

    /// <summary>The result once every worker has finished, else null.</summary>
    public ProofReport? Report
    {
        get
        {
            lock (_gate)
            {
                if (_running != 0 || _cancelled || _checkOk is null) return null;
                if (_error != null) return new ProofReport(false, _error, 0, Array.Empty<long>(), _error);
                var wins = _wins.OrderBy(i => i).ToList();
                return new ProofReport(_checkOk.Value, _checkLine, _count, wins, SpaceProblem(wins));
            }
        }
    }

    private string? SpaceProblem(List<long> wins)
    {
        if (_count > LevelSpace.MaxPlacements) return $"{_count} placements are more than can be played; give the devices coarser steps";
        var space = new LevelSpace(Level);
        var placed = space.IndexOf(Level.Devices.Select(SpaceSearch.DeviceValue).ToList());
        var solved = space.IndexOf(PlacementCheck.Solved(Level).Select(SpaceSearch.DeviceValue).ToList());
        if (wins.Count == 0) return "no placement wins";
        if (!wins.Contains(solved)) return "the solution, placed directly, does not win";
        if (wins.Contains(placed)) return "as placed it wins";
        return null;
    }

    private void Read(Process p)
    {
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) Take(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        bool last;
        lock (_gate)
        {
            if (!_cancelled && _error is null && p.HasExited && p.ExitCode != 0) _error = $"a proof worker stopped (exit {p.ExitCode})";
            last = --_running == 0;
        }
        if (last || Cancelled) CleanUp();
    }

    private void Take(string line)
    {
        lock (_gate)
        {
            if (line.StartsWith("check ", StringComparison.Ordinal)) { _checkOk = line[6] == '1'; _checkLine = line[8..]; }
            else if (line.StartsWith("count ", StringComparison.Ordinal)) _count = long.Parse(line[6..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("p ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', 3);
                var index = long.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[2].StartsWith('!')) { _error ??= $"placement {index}: {parts[2][1..].Trim()}"; return; }
                if (_played.Add(index) && parts[2] == "1") _wins.Add(index);
            }
            else if (line.StartsWith('!')) _error ??= line[1..].Trim();
        }
    }

    /// <summary>Stops every worker and removes what they made; the level and the player's files are untouched.</summary>
    public void Cancel()
    {
        lock (_gate)
        {
            if (_running == 0) return;
            _cancelled = true;
        }
        foreach (var p in _workers)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        foreach (var p in _workers) p.WaitForExit();
        CleanUp();
    }

    /// <summary>Blocks until the job is finished (tests and the command line; the editor polls instead).</summary>
    public void Wait()
    {
        foreach (var p in _workers) p.WaitForExit();
        while (!CleanedUp && !Cancelled)
        {
            lock (_gate) if (_running == 0) break;
            Thread.Yield();
        }
        CleanUp();
    }

    private void CleanUp()
    {
        lock (_gate)
        {
            for (int attempt = 0; attempt < 3 && Directory.Exists(_scratch); attempt++)
            {
                try { Directory.Delete(_scratch, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    public void Dispose()
    {
        Cancel();
        foreach (var p in _workers) p.Dispose();
    }
}
