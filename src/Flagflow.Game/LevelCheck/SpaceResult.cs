
namespace Flagflow.Game.LevelCheck;

/// <summary>The whole space of one level played: how many placements, which of them win.</summary>
public sealed record SpaceResult(int Level, long Placements, IReadOnlyList<long> Wins, long PlacedIndex, long SolutionIndex, TimeSpan Elapsed)
{
    public double Fraction => Placements == 0 ? 0 : (double)Wins.Count / Placements;

    /// <summary>The most of a level's placements that may win: a real puzzle from Level9 on, a hard one from Level25.</summary>
    public static double Limit(int level) => level >= 25 ? 0.02 : level >= 9 ? 0.05 : 1.0;
}
