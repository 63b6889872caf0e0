namespace Flagflow.Game.Scenes;

/// <summary>One table of sizes for the whole game, so every level reads alike.</summary>
public static class LevelSizes
{
    /// <summary>The play area: x in [-BoardWidth/2, BoardWidth/2], z in [-BoardDepth/2, BoardDepth/2].</summary>
    public const float BoardWidth = 9f;
    public const float BoardDepth = 16f;
    /// <summary>High enough that the whole board fits a 9:16 window at a field of view of 65 degrees.</summary>
    public const float CameraHeight = 13.2f;
    public const float CameraZ = -0.4f;
    public const float FlagBaseDiameter = 0.5f;
    public const float BallRadius = 0.07f;
}
