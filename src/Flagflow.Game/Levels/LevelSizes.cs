
namespace Flagflow.Game.Levels;

/// <summary>One table of sizes for the whole game, so every level reads alike. World units; angles in degrees.</summary>
public static class LevelSizes
{
    /// <summary>The board the camera frames: x in [-BoardWidth/2, BoardWidth/2], z in [-BoardDepth/2, BoardDepth/2].</summary>
    public const float BoardWidth = 9f;
    public const float BoardDepth = 16f;
    /// <summary>High enough that the whole board fits a 9:16 window at a field of view of 65 degrees.</summary>
    public const float CameraHeight = 13.2f;
    public const float CameraZ = -0.4f;
    /// <summary>The level flow sets the game camera to this at scene start.</summary>
    public const float CameraFieldOfView = 65f;

    /// <summary>
    /// Where balls may go: inside the frame of walls, clear of the title above and the play button below.
    /// Every level gets this frame; level files hold only what stands inside it.
    /// </summary>
    public const float PlayMinX = -4.3f;
    public const float PlayMaxX = 4.3f;
    public const float PlayMinZ = -6.4f;
    public const float PlayMaxZ = 6.3f;
    public const float FrameThickness = 0.25f;

    /// <summary>How tall walls and pieces stand above the plane the balls roll on.</summary>
    public const float WallHeight = 0.4f;
    public const float DeviceHeight = 0.34f;

    public const float BallRadius = 0.07f;
    /// <summary>Balls side by side as they leave an emitter.</summary>
    public const int NozzleBalls = 3;
    public const float EmitterWidth = 0.9f;
    public const float EmitterLength = 0.8f;

    public const float FlagBaseDiameter = 0.5f;
    public const float FlagPoleHeight = 0.9f;

    /// <summary>Devices: the rim of every ring and arc, and the thickness of lines.</summary>
    public const float DeviceWall = 0.16f;
    /// <summary>Rim radii (to the middle of the rim).</summary>
    public const float SmallCircleRadius = 0.85f;
    public const float MediumCircleRadius = 1.3f;
    public const float LargeCircleRadius = 1.9f;
    /// <summary>Width of a ring's opening, measured straight across: a stream three balls wide passes easily.</summary>
    public const float OpeningWidth = 0.9f;
    public const float SmallLineLength = 2f;
    public const float SmallRayLength = 1.7f;
    public const float TriangleSide = 1.6f;
    public const float SquareSide = 1.2f;
    /// <summary>The shallow curve: a piece of a wide circle.</summary>
    public const float CurveRadius = 2.2f;
    public const float CurveSweep = 56f;

    /// <summary>How far beyond its outline a device can be picked up, and where it starts to sense other pieces.</summary>
    public const float PickMargin = 0.12f;
    /// <summary>Curves are drawn and collided as straight pieces no longer than this many degrees.</summary>
    public const float ArcStepDegrees = 6f;
    /// <summary>Trigger boxes along curves cover this many degrees each.</summary>
    public const float TriggerStepDegrees = 18f;
}
