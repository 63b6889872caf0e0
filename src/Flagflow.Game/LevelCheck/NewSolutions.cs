using System.Globalization;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>What became of one level when its solutions were looked for again.</summary>
public enum SolutionVerdict
{
    /// <summary>Its stored solution still passes every proof; the file is left alone.</summary>
    Kept,
    /// <summary>A new solution was found and written into the file.</summary>
    Written,
    /// <summary>No other solution can mend it: the level itself has to change.</summary>
    NeedsRetune,
}

/// <param name="Space">The level's space line when its space breaks a rule (the curve), else null.</param>
public sealed record SolutionFinding(int Level, SolutionVerdict Verdict, string Line, string? Space, IReadOnlyList<SolutionStep>? Solution)
{
    public bool Ok => Verdict != SolutionVerdict.NeedsRetune && Space is null;
}

/// <summary>
/// Finds a level a new stored solution when the physics changed under it. Of the placements that win, the one
/// nearest the old solution (fewest devices moved, then the fewest grid steps, then the lowest placement
/// number) that also passes every proof through the controller becomes the solution, written into the level
/// file in place of the old one. A level whose stored solution still passes, and wins with the pieces placed
/// there directly as <c>--space</c> plays them, is not touched.
/// </summary>
public static class NewSolutions
{
    /// <summary>How far placement <paramref name="index"/> is from <paramref name="from"/> (device values): devices moved, and grid steps in all.</summary>
    public static (int Moved, double Steps) Distance(LevelSpace space, IReadOnlyList<float> from, long index)
    {
        var to = space.Placement(index);
        int moved = 0;
        double steps = 0;
        for (int i = 0; i < to.Length; i++)
        {
            var d = space.Level.Devices[i];
            var gap = d.Operate == Device.OperateType.Rotate ? MathF.Abs(LevelDriver.Signed(to[i] - from[i])) : MathF.Abs(to[i] - from[i]);
            if (gap < 1e-3f) continue;
            moved++;
            steps += gap / MathF.Abs(d.Unit);
        }
        // Steps are whole on an even grid; rounding keeps float noise from deciding a tie.
        return (moved, Math.Round(steps, 3));
    }

    /// <summary>The winning placements other than the level as placed, nearest <paramref name="from"/> first.</summary>
    public static List<long> Nearest(LevelSpace space, IReadOnlyList<float> from, SpaceResult result) =>
        result.Wins.Where(w => w != result.PlacedIndex)
            .Select(w => (Index: w, Distance: Distance(space, from, w)))
            .OrderBy(c => c.Distance.Moved).ThenBy(c => c.Distance.Steps).ThenBy(c => c.Index)
            .Select(c => c.Index).ToList();

    /// <summary>
    /// The stored solution for placement <paramref name="index"/>: the old solution's steps in their order (the
    /// order the controller moves the pieces in) with their new values, then a step for each other device that moves.
    /// </summary>
    public static List<SolutionStep> StepsFor(LevelSpace space, long index)
    {
        var level = space.Level;
        var values = space.Placement(index);
        var steps = new List<SolutionStep>();
        var covered = new HashSet<int>();
        foreach (var s in level.Solution)
            if (covered.Add(s.Device)) steps.Add(new SolutionStep(s.Device, values[s.Device]));
        for (int i = 0; i < values.Length; i++)
        {
            if (covered.Contains(i)) continue;
            var d = level.Devices[i];
            var gap = d.Operate == Device.OperateType.Rotate ? MathF.Abs(LevelDriver.Signed(values[i] - d.Yaw)) : MathF.Abs(values[i] - SpaceSearch.DeviceValue(d));
            if (gap >= 1e-3f) steps.Add(new SolutionStep(i, values[i]));
        }
        return steps;
    }

    /// <summary>
    /// Proves level <paramref name="number"/> and, when only its solution fails, writes the nearest winning placement
    /// that passes the proofs as its solution. <paramref name="result"/> is the level's space, played beforehand.
    /// </summary>
    public static SolutionFinding Find(string contentFolder, int number, SpaceResult result)
    {
        var file = $"Level{number}.json";
        var path = Path.Combine(contentFolder, "levels", file);
        var name = $"Level{number}";
        LevelData level;
        try { level = LevelFile.Load(path); }
        catch (LevelFormatException e) { return new(number, SolutionVerdict.NeedsRetune, $"{name} RE-TUNE ({file}): {e.Message}", null, null); }

        var space = new LevelSpace(level);
        var (ok, line, fault) = LevelChecker.Prove(contentFolder, name, level);
        // The space's rule too: the solution must also win with the pieces put there directly, not only when
        // the controller moves them there one after another.
        if (ok && result.Wins.Contains(result.SolutionIndex))
            return new(number, SolutionVerdict.Kept, $"{name} kept: its solution still wins (space: {SpaceReport.Figures(result)})", SpaceProblem(result), null);
        if (ok) line = $"{name} FAIL the solution, placed directly, does not win";
        else if (fault != ProofFault.Solution) return Retune(number, file, Reason(line), result);

        var from = PlacementCheck.Solved(level).Select(SpaceSearch.DeviceValue).ToList();
        var candidates = Nearest(space, from, result);
        if (candidates.Count == 0) return Retune(number, file, $"its solution fails ({Reason(line)}) and no placement wins", result);

        string? nearestFailure = null;
        foreach (var index in candidates)
        {
            var steps = StepsFor(space, index);
            var trial = WithSolution(level, steps);
            var (won, why, blame) = LevelChecker.Prove(contentFolder, name, trial);
            if (blame == ProofFault.Level) return Retune(number, file, Reason(why), result);
            if (!won) { nearestFailure ??= Reason(why); continue; }

            Write(path, steps);
            var (moved, count) = Distance(space, from, index);
            var change = string.Join(", ", steps.Where(s => MathF.Abs(s.Value - from[s.Device]) >= 1e-3f)
                .Select(s => $"device {s.Device} {V(from[s.Device])} -> {V(s.Value)}"));
            var movedText = (moved == 1 ? "1 device moved, " : $"{moved} devices moved, ") + (count == 1 ? "1 step" : $"{V((float)count)} steps");
            return new(number, SolutionVerdict.Written,
                $"{name} new solution written to {file}: {change} ({movedText}; it was: {Reason(line)}; space: {SpaceReport.Figures(result)})",
                SpaceProblem(result with { SolutionIndex = index }), steps);
        }
        var wins = candidates.Count == 1 ? "the one placement that wins does not pass" : $"none of the {candidates.Count} placements that win passes";
        return Retune(number, file, $"its solution fails ({Reason(line)}) and {wins} the proofs (nearest: {nearestFailure})", result);
    }

    /// <summary>Writes <paramref name="steps"/> as the solution of the level file at <paramref name="path"/>, changing nothing else in it.</summary>
    public static void Write(string path, IReadOnlyList<SolutionStep> steps)
    {
        var before = File.ReadAllText(path);
        var after = LevelWriter.WithSolution(before, steps);
        // Read back before it replaces the file: the same level with only its solution changed, or no change at all.
        var file = Path.GetFileName(path);
        var old = LevelFile.Load(path);
        var now = LevelFile.Parse(file, old.Number, after);
        if (LevelWriter.Write(now) != LevelWriter.Write(WithSolution(old, steps.ToList())))
            throw new InvalidOperationException($"{file}: the rewritten file would read back as another level");
        var temp = path + ".tmp";
        File.WriteAllText(temp, after);
        File.Move(temp, path, overwrite: true);
    }

    private static LevelData WithSolution(LevelData l, List<SolutionStep> steps)
    {
        var r = LevelSpace.With(l, l.Devices);
        r.Solution.AddRange(steps);
        return r;
    }

    /// <summary>A level to re-tune; its space is named only where it also has too many wins, the rest the line says already.</summary>
    private static SolutionFinding Retune(int number, string file, string why, SpaceResult result) =>
        new(number, SolutionVerdict.NeedsRetune, $"Level{number} RE-TUNE ({file}): {why}", result.Fraction > SpaceResult.Limit(number) ? SpaceProblem(result) : null, null);

    /// <summary>The space line when the level's space breaks a rule: the same rules and words as <c>--space</c>.</summary>
    private static string? SpaceProblem(SpaceResult result) =>
        SpaceReport.Line(result) is (false, var line) ? $"Level{result.Level} SPACE (Level{result.Level}.json): " + line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..] : null;

    /// <summary>A checker line without its "LevelN FAIL " head.</summary>
    private static string Reason(string line) => line.IndexOf(" FAIL ", StringComparison.Ordinal) is var at and >= 0 ? line[(at + 6)..] : line;

    private static string V(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
