
namespace Flagflow.Game.Levels;

/// <summary>
/// What the board can hold, checked when a level file is read: a number past these is a broken file, not a
/// level, and it is refused before it reaches the physics or the fluid.
/// </summary>
public static class LevelLimits
{
    /// <summary>Positions lie on the board the camera frames.</summary>
    public const float MaxX = LevelSizes.BoardWidth / 2f;
    public const float MaxZ = LevelSizes.BoardDepth / 2f;
    /// <summary>No piece is larger than the board.</summary>
    public const float MaxSize = LevelSizes.BoardDepth;
    public const float MaxRadius = LevelSizes.BoardDepth / 2f;
    /// <summary>Polygon corners are offsets from the wall's own position.</summary>
    public const float MaxPointOffset = LevelSizes.BoardDepth;
    /// <summary>Yaws are wrapped by the game; a bigger figure only loses precision.</summary>
    public const float MaxYaw = 3600f;
    public const float MaxTurnStep = 360f;
    public const float MaxGravity = 1000f;
    public const float MaxResultWait = 600f;
    public const int MaxBalls = 4000;
    public const int MaxClouds = 64;
    public const int MaxWalls = 128;
    public const int MaxBorders = 32;
    public const int MaxDevices = 32;
    public const int MaxFlags = 32;
    public const int MaxEmitters = 16;
    public const int MaxSolutionSteps = 64;
    /// <summary>Level numbers run from 1 to this: far past any map, and a name such as Level99999999999 is no level.</summary>
    public const int MaxLevelNumber = 9999;
}
