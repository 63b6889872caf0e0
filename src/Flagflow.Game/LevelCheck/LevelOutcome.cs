
namespace Flagflow.Game.LevelCheck;

/// <summary>
/// How one play of a level ended: the result the level flow took, the flags hit (with the game time after
/// play of the last hit), whether a border moved, and any problem applying the solution; for the level's designer,
/// <paramref name="Detail"/> says which flags still stand and which border moved ("flag 2 stands, border 1 moved").
/// </summary>
public sealed record LevelOutcome(bool Won, int FlagsHit, int Flags, bool BorderMoved, float? LastHitAfterPlay, float ResultAfterPlay, float ResultWait, string? Problem,
    string? Detail = null);
