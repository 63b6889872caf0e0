/*
 * Turns a played level's SpaceResult into a pass flag and one line of text, testing the rules in a
 * fixed order so that the first broken one is the one named.
 */
using System.Globalization;

namespace Flagflow.Game.LevelCheck;

/// <summary>The line the checker prints for a level's space, and whether the space keeps the rules.</summary>
public static class SpaceReport
{
    public static (bool Ok, string Line) Line(SpaceResult r)
    {
        var name = $"Level{r.Level}";
        var limit = SpaceResult.Limit(r.Level);
        var figures = Figures(r);
        if (r.Wins.Count == 0) return (false, $"{name} FAIL space: {figures}: no placement wins");
        if (!r.Wins.Contains(r.SolutionIndex)) return (false, $"{name} FAIL space: {figures}: the solution, placed directly, does not win");
        if (r.Wins.Contains(r.PlacedIndex)) return (false, $"{name} FAIL space: {figures}: as placed it wins");
        // Only a share strictly above the limit fails: 5 wins in 100 still pass at Level9 (0.05).
        // Below Level9 the limit is 1, which a share cannot exceed, so the passing line leaves it
        // out.
        if (r.Fraction > limit) return (false, $"{name} FAIL space: {figures}: more than {SpaceTable.Percent(limit)} win");
        var limitText = limit < 1 ? $", limit {SpaceTable.Percent(limit)}" : "";
        return (true, $"{name} space: {figures}{limitText}");
    }

    /// <summary>"N placements, W win (P %)".</summary>
    public static string Figures(SpaceResult r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.Placements} placements, {r.Wins.Count} win ({SpaceTable.Percent(r.Fraction)})");
}
