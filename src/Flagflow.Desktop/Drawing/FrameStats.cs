using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Flagflow.Desktop;

/// <summary>
/// Where each frame's time goes: simulation, scene drawing, UI and the swap, with the managed bytes the frame
/// allocated. Keeps the last <see cref="Capacity"/> frames in fixed arrays, so measuring costs no allocation.
/// </summary>
public sealed class FrameStats
{
    public enum Phase { Simulation, Scene, UI }

    private readonly double[] _total, _work, _sim, _scene, _ui, _sceneCpu, _uiCpu;
    private readonly long[] _alloc;
    private long _frameStart, _phaseStart, _allocStart;
    private double _simMs, _sceneMs, _uiMs, _sceneCpuMs, _uiCpuMs;
    private int _next;

    public FrameStats(int capacity)
    {
        Capacity = Math.Max(1, capacity);
        _total = new double[Capacity]; _work = new double[Capacity];
        _sim = new double[Capacity]; _scene = new double[Capacity]; _ui = new double[Capacity];
        _sceneCpu = new double[Capacity]; _uiCpu = new double[Capacity];
        _alloc = new long[Capacity];
    }

    public int Capacity { get; }
    /// <summary>Frames recorded so far (also beyond capacity; older ones are then overwritten).</summary>
    public long Count { get; private set; }
    /// <summary>
    /// When set, waits for GL to finish at the end of every phase so the GPU's share lands in the phase that
    /// caused it. Only for measuring: it stalls the pipeline.
    /// </summary>
    public bool Sync { get; init; }

    public void BeginFrame()
    {
        _frameStart = _phaseStart = Stopwatch.GetTimestamp();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _simMs = _sceneMs = _uiMs = _sceneCpuMs = _uiCpuMs = 0;
    }

    public void EndPhase(Phase phase)
    {
        // The time to hand the work to GL, before waiting for GL to do it.
        double cpu = Stopwatch.GetElapsedTime(_phaseStart).TotalMilliseconds;
        if (Sync && phase != Phase.Simulation) GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_phaseStart, now).TotalMilliseconds;
        _phaseStart = now;
        switch (phase)
        {
            case Phase.Simulation: _simMs += ms; break;
            case Phase.Scene: _sceneMs += ms; _sceneCpuMs += cpu; break;
            default: _uiMs += ms; _uiCpuMs += cpu; break;
        }
    }

    /// <summary>Ends the frame; <paramref name="workEnd"/> is when its own work ended, before any wait for the frame cap.</summary>
    public void EndFrame(long workEnd)
    {
        long now = Stopwatch.GetTimestamp();
        int i = _next;
        _total[i] = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        _work[i] = Stopwatch.GetElapsedTime(_frameStart, Math.Min(workEnd, now)).TotalMilliseconds;
        _sim[i] = _simMs; _scene[i] = _sceneMs; _ui[i] = _uiMs;
        _sceneCpu[i] = _sceneCpuMs; _uiCpu[i] = _uiCpuMs;
        _alloc[i] = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _next = (i + 1) % Capacity;
        Count++;
    }

    /// <summary>The latest frame's wall time and work time in milliseconds.</summary>
    public (double Total, double Work) Last
    {
        get
        {
            if (Count == 0) return (0, 0);
            int i = (_next + Capacity - 1) % Capacity;
            return (_total[i], _work[i]);
        }
    }

    /// <summary>Mean wall time and the longest work time of the latest <paramref name="frames"/> frames.</summary>
    public (double MeanTotal, double MaxWork) Recent(int frames)
    {
        int n = (int)Math.Min(Math.Min(frames, Capacity), Count);
        if (n == 0) return (0, 0);
        double sum = 0, max = 0;
        for (int k = 1; k <= n; k++)
        {
            int i = (_next + Capacity - k) % Capacity;
            sum += _total[i];
            max = Math.Max(max, _work[i]);
        }
        return (sum / n, max);
    }

    /// <summary>
    /// One key=value line over the frames from <paramref name="skip"/> on (the first ones pay for loading),
    /// plus the worst frame of the whole run. Call once, after the run: it allocates.
    /// </summary>
    public string Report(int skip, IEnumerable<(string Key, string Value)> extra)
    {
        int n = (int)Math.Min(Count, Capacity);
        int from = Count > Capacity ? 0 : Math.Min(skip, Math.Max(0, n - 1));
        var sb = new StringBuilder();
        foreach (var (k, v) in extra) sb.Append(k).Append('=').Append(v).Append(' ');
        sb.Append("frames=").Append(n - from).Append(' ');
        Add(sb, "frame", Slice(_total, from, n));
        Add(sb, "work", Slice(_work, from, n));
        Add(sb, "sim", Slice(_sim, from, n));
        Add(sb, "scene", Slice(_scene, from, n));
        Add(sb, "ui", Slice(_ui, from, n));
        if (Sync)
        {
            Add(sb, "scene_cpu", Slice(_sceneCpu, from, n));
            Add(sb, "ui_cpu", Slice(_uiCpu, from, n));
        }
        sb.Append("worst_ms=").Append(F(Slice(_total, from, n).DefaultIfEmpty().Max())).Append(' ');
        // Where the worst frame's time went, so a hitch names its phase.
        if (n > from)
        {
            int w = Enumerable.Range(from, n - from).MaxBy(i => _total[i]);
            sb.Append("worst_at=").Append(w).Append(" worst_sim_scene_ui_ms=").Append(F(_sim[w])).Append('/').Append(F(_scene[w])).Append('/').Append(F(_ui[w])).Append(' ');
        }
        // Frames over two 60 Hz periods: the hitches a player notices, and where they fall in the run.
        var slow = Enumerable.Range(from, n - from).Where(i => _total[i] > 33.4).ToList();
        sb.Append("over33_frames=").Append(slow.Count).Append(' ');
        sb.Append("over33_at=").Append(slow.Count == 0 ? "-" : string.Join(',', slow.Take(12))).Append(' ');
        sb.Append("worst_all_ms=").Append(F(Slice(_total, 0, n).DefaultIfEmpty().Max())).Append(' ');
        var alloc = new long[n - from];
        Array.Copy(_alloc, from, alloc, 0, alloc.Length);
        sb.Append("alloc_bytes_per_frame=").Append(alloc.Length == 0 ? 0 : alloc.Sum() / alloc.Length).Append(' ');
        sb.Append("alloc_frames=").Append(alloc.Count(a => a > 0)).Append(' ');
        // Which frames allocated and how much: one-off events (a flag knocked, a panel built) read apart from a run.
        var allocating = Enumerable.Range(0, alloc.Length).Where(i => alloc[i] > 0).Take(16).Select(i => $"{from + i}:{alloc[i]}");
        sb.Append("alloc_at=").Append(alloc.Any(a => a > 0) ? string.Join(',', allocating) : "-").Append(' ');
        // The last frame that allocated tells warm-up apart from garbage that keeps coming.
        sb.Append("alloc_last_frame=").Append(Array.FindLastIndex(alloc, a => a > 0) is var last and >= 0 ? from + last : -1);
        return sb.ToString();
    }

    private static double[] Slice(double[] a, int from, int to)
    {
        var r = new double[Math.Max(0, to - from)];
        Array.Copy(a, from, r, 0, r.Length);
        return r;
    }

    private static void Add(StringBuilder sb, string name, double[] values)
    {
        Array.Sort(values);
        sb.Append(name).Append("_median_ms=").Append(F(Percentile(values, 0.5))).Append(' ');
        sb.Append(name).Append("_p95_ms=").Append(F(Percentile(values, 0.95))).Append(' ');
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
