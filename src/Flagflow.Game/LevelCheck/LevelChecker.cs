using System.Globalization;
using Flagflow.Game.Levels;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// The rules every shipped level keeps: left alone nothing moves; as placed it is lost; with its stored
/// solution, applied through the controller, it is won; and the win has a margin: the last flag falls well
/// before the result time, and half the balls still win it.
/// </summary>
public static class LevelChecker
{
    /// <summary>The last flag must fall at least this long before the level's result time.</summary>
    public const float TimeMargin = 1f;
    public const float BallShareMargin = 0.5f;

    public static (bool Ok, string Line) Check(string contentFolder, int level)
    {
        var name = $"Level{level}";
        LevelData data;
        try { data = LevelFile.Load(Path.Combine(contentFolder, "levels", name + ".json")); }
        catch (LevelFormatException e) { return (false, $"{name} FAIL {e.Message}"); }
        return Check(contentFolder, name, data);
    }

    /// <summary>The same proofs for a level held in memory (the editor's), reported under <paramref name="name"/>.</summary>
    public static (bool Ok, string Line) Check(string contentFolder, string name, LevelData data)
    {
        var (ok, line, _) = Prove(contentFolder, name, data);
        return (ok, line);
    }

    /// <summary>
    /// The proofs, and what a failure blames: <see cref="ProofFault.Solution"/> when the level as placed keeps its rules
    /// (as far as they were checked) and only its stored solution does not, so that another solution may mend it.
    /// </summary>
    public static (bool Ok, string Line, ProofFault Fault) Prove(string contentFolder, string name, LevelData data)
    {
        if (data.Solution.Count == 0) return (false, $"{name} FAIL the level stores no solution", ProofFault.Solution);
        if (PlacementCheck.Problem(data.Devices, data) is { } overlap) return (false, $"{name} FAIL {overlap} as placed", ProofFault.Level);
        if (PlacementCheck.Problem(PlacementCheck.Solved(data), data) is { } solvedOverlap) return (false, $"{name} FAIL {solvedOverlap} with the solution", ProofFault.Solution);

        var placed = LevelRun.Play(contentFolder, data, withSolution: false);
        if (placed.Problem is { } p0) return (false, $"{name} FAIL as placed: {p0}", ProofFault.Level);
        if (placed.Won) return (false, $"{name} FAIL as placed it is already won ({placed.FlagsHit}/{placed.Flags} flags)", ProofFault.Level);

        var solved = LevelRun.Play(contentFolder, data, withSolution: true);
        if (solved.Problem is { } p1) return (false, $"{name} FAIL solution: {p1}", ProofFault.Solution);
        if (!solved.Won) return (false, $"{name} FAIL solution lost ({Describe(solved)})", ProofFault.Solution);
        if (solved.Flags > 0 && solved.LastHitAfterPlay is float last && last > solved.ResultWait - TimeMargin)
            return (false, $"{name} FAIL solution won by a hair: last flag at {F(last)} s of {F(solved.ResultWait)} s", ProofFault.Solution);

        var thin = LevelRun.Play(contentFolder, data, withSolution: true, ballShare: BallShareMargin);
        if (thin.Problem is { } p2) return (false, $"{name} FAIL solution with half the balls: {p2}", ProofFault.Solution);
        if (!thin.Won) return (false, $"{name} FAIL solution won by a hair: with half the balls it is lost ({Describe(thin)})", ProofFault.Solution);

        var lastText = solved.LastHitAfterPlay is float t ? $"last flag {F(t)} s of {F(solved.ResultWait)} s" : "no flags";
        return (true, $"{name} ok: as placed lost ({Describe(placed)}); solution won ({lastText}; half the balls also win)", ProofFault.None);
    }

    private static string Describe(LevelOutcome o) =>
        $"{o.FlagsHit}/{o.Flags} flags" + (o.Detail is { } d ? ", " + d : o.BorderMoved ? ", a border moved" : "");

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>What a failed proof blames: nothing (it passed), the level itself, or only its stored solution.</summary>
public enum ProofFault { None, Level, Solution }
