using System.Globalization;
using System.Text;

namespace Flagflow.FrameBench;

/// <summary>One target's run: the report of the start that is measured, and of the first start before it when there was one.</summary>
public sealed record TargetRun(string Target, IReadOnlyDictionary<string, string> Report, IReadOnlyDictionary<string, string>? FirstStart, bool BenchLevel)
{
    /// <summary>The key=value pairs of a --frame-report line.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string line)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0) pairs[part[..eq]] = part[(eq + 1)..];
        }
        return pairs;
    }

    public double? Number(string key) => Of(Report, key);

    public static double? Of(IReadOnlyDictionary<string, string>? report, string key) =>
        report is not null && report.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
}

/// <summary>
/// The frame issue's goals, each with its figure from the runs and "met" or "short"; and, against a reference
/// build played in the same sitting, the figures side by side.
/// </summary>
public static class Goals
{
    public const double MedianMs = 8.3, P95Ms = 12, FirstStartS = 0.25, NextStartS = 0.17, ResidentMb = 140, ManyBallsMedianMs = 16.7;
    /// <summary>The bench level that holds ten thousand balls.</summary>
    public const string ManyBalls = "Balls10000";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Verdict(bool met) => met ? "met" : "short";

    private static string F(double? v, string format = "0.00") => v is { } d ? d.ToString(format, Inv) : "-";

    public static string Print(IReadOnlyList<TargetRun> runs)
    {
        var sb = new StringBuilder();
        // The hub and the shipped levels are what goals 1, 3 and 4 speak of; the bench's own levels only goal 5.
        var game = runs.Where(r => !r.BenchLevel).ToList();

        int met1 = 0;
        foreach (var r in game)
        {
            double? median = r.Number("frame_median_ms"), p95 = r.Number("frame_p95_ms"), over = r.Number("over33_frames");
            bool ok = median <= MedianMs && p95 <= P95Ms && over == 0;
            if (ok) met1++;
            sb.Append(Inv, $"goal 1 {r.Target}: median {F(median)} ms (at most {MedianMs}), p95 {F(p95)} ms (at most {P95Ms}), frames over 33 ms after the first second {F(over, "0")}: {Verdict(ok)}\n");
        }
        sb.Append(Inv, $"goal 1: {met1} of {game.Count} targets within both: {Verdict(game.Count > 0 && met1 == game.Count)}\n");

        // Starts: from process start to the first frame, the first on an empty data folder and the next one after it.
        var first = game.Where(r => r.FirstStart is not null).Select(r => (r.Target, S: TargetRun.Of(r.FirstStart, "first_frame_ms") / 1000)).Where(x => x.S is not null).ToList();
        if (first.Count == 0) sb.Append("goal 2 first start: not measured (run without --cold)\n");
        else
        {
            var worst = first.MaxBy(x => x.S);
            sb.Append(Inv, $"goal 2 first start: {F(worst.S)} s at worst ({worst.Target}), {F(first.Average(x => x.S))} s on average (at most {FirstStartS}): {Verdict(worst.S <= FirstStartS)}\n");
        }
        var next = game.Select(r => (r.Target, S: r.Number("first_frame_ms") / 1000)).Where(x => x.S is not null).ToList();
        bool nextMeasured = next.Count > 0 && game.Any(r => r.FirstStart is not null && !ReferenceEquals(r.FirstStart, r.Report));
        if (!nextMeasured) sb.Append("goal 2 next start: not measured (--cold reports first starts)\n");
        else
        {
            var worst = next.MaxBy(x => x.S);
            sb.Append(Inv, $"goal 2 next start: {F(worst.S)} s at worst ({worst.Target}), {F(next.Average(x => x.S))} s on average (at most {NextStartS}): {Verdict(worst.S <= NextStartS)}\n");
        }
        var jit = game.Select(r => (r.Target, N: r.Number("start_jit_methods"))).Where(x => x.N is not null).ToList();
        if (jit.Count > 0)
        {
            var worst = jit.MaxBy(x => x.N);
            sb.Append(Inv, $"goal 2 compiled before the first frame: {F(worst.N, "0")} methods at worst ({worst.Target}); the figure does not tell which of them precompiling could take\n");
        }

        // Garbage: every frame from a second after the scene came, through the result panel of a level played to its end.
        var bytes = game.Select(r => (r.Target, B: r.Number("alloc_bytes_per_frame"), N: r.Number("alloc_frames"))).Where(x => x.B is not null).ToList();
        if (bytes.Count == 0) sb.Append("goal 3 bytes per frame: not measured\n");
        else
        {
            var worst = bytes.MaxBy(x => (x.N, x.B));
            int clean = bytes.Count(x => x.N == 0);
            sb.Append(Inv, $"goal 3 bytes per frame: {F(bytes.Max(x => x.B), "0")} at worst, {F(worst.N, "0")} allocating frames at worst ({worst.Target}); {clean} of {bytes.Count} targets allocate on no frame: {Verdict(clean == bytes.Count)}\n");
        }

        var rss = game.Where(r => r.Target != "hub").Select(r => (r.Target, Mb: r.Number("rss_mb"))).Where(x => x.Mb is not null).ToList();
        if (rss.Count == 0) sb.Append("goal 4 resident memory: not measured\n");
        else
        {
            var worst = rss.MaxBy(x => x.Mb);
            sb.Append(Inv, $"goal 4 resident memory: {F(worst.Mb, "0.0")} MB at worst ({worst.Target}) (at most {ResidentMb}): {Verdict(worst.Mb <= ResidentMb)}\n");
        }

        var many = runs.FirstOrDefault(r => r.Target == ManyBalls);
        if (many?.Number("frame_median_ms") is not { } manyMedian) sb.Append(Inv, $"goal 5 {ManyBalls} median: not measured\n");
        else sb.Append(Inv, $"goal 5 {ManyBalls} median: {F(manyMedian)} ms (at most {ManyBallsMedianMs}): {Verdict(manyMedian <= ManyBallsMedianMs)}\n");

        // Writes: the store counts each write it starts; one write covers its file and the files set with it, each once.
        var writes = game.Select(r => (r.Target, Most: r.Number("prefs_writes_most_in_a_frame"), Behind: r.Number("prefs_behind"))).Where(x => x.Most is not null).ToList();
        if (writes.Count == 0) sb.Append("goal 6 writes per frame: not measured\n");
        else
        {
            var worst = writes.MaxBy(x => x.Most);
            bool behind = writes.All(x => x.Behind == 1);
            sb.Append(Inv, $"goal 6 writes per frame: at most {F(worst.Most, "0")} ({worst.Target}), {(behind ? "all written behind the frame" : "some written on the game thread")}: {Verdict(worst.Most <= 1 && behind)}\n");
        }
        return sb.ToString();
    }

    /// <summary>A Markdown table of each target's figures, the reference build's before this one's.</summary>
    public static string Compare(IReadOnlyList<TargetRun> reference, IReadOnlyList<TargetRun> ours)
    {
        var sb = new StringBuilder();
        sb.Append("| target | median ms | p95 ms | over 33 ms | bytes per frame | allocating frames | resident MB | first start s | next start s |\n");
        sb.Append("|---|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var after in ours)
        {
            var before = reference.FirstOrDefault(r => r.Target == after.Target);
            string Pair(string key, string format, double scale = 1) =>
                $"{F(before?.Number(key) * scale, format)} / {F(after.Number(key) * scale, format)}";
            string Starts(Func<TargetRun, double?> of) => $"{F(before is null ? null : of(before), "0.00")} / {F(of(after), "0.00")}";
            sb.Append(Inv, $"| {after.Target} | {Pair("frame_median_ms", "0.00")} | {Pair("frame_p95_ms", "0.00")} | {Pair("over33_frames", "0")} | ");
            sb.Append(Inv, $"{Pair("alloc_bytes_per_frame", "0")} | {Pair("alloc_frames", "0")} | {Pair("rss_mb", "0")} | ");
            sb.Append(Inv, $"{Starts(r => TargetRun.Of(r.FirstStart, "first_frame_ms") / 1000)} | {Starts(r => r.Number("first_frame_ms") / 1000)} |\n");
        }
        return sb.ToString();
    }
}
