using Flagflow.Game.Play;

namespace Flagflow.Game.Levels;

/// <summary>One level as its file describes it. Positions are world x and z on the level plane; yaw in degrees.</summary>
public sealed class LevelData
{
    public required string Name { get; init; }
    public required int Number { get; init; }
    public int BallNum { get; init; }
    /// <summary>Seconds from play to the result; 0 means the game's default wait.</summary>
    public float ResultWaitTime { get; init; }
    /// <summary>Gravity along the plane (x, z).</summary>
    public (float X, float Z) Gravity { get; init; } = (0f, -10f);
    public List<EmitterData> Emitters { get; init; } = new();
    public List<WallData> Walls { get; init; } = new();
    public List<PlaceData> Flags { get; init; } = new();
    public List<WallData> Borders { get; init; } = new();
    public List<DeviceData> Devices { get; init; } = new();
    public int Clouds { get; init; }
    public HintData? Hint { get; init; }
    /// <summary>Where each device must end for the level to be won, by device index.</summary>
    public List<SolutionStep> Solution { get; init; } = new();
}

public sealed record PlaceData(float X, float Z);

public sealed record EmitterData(float X, float Z, float Yaw);

public enum WallShape { Box, Circle, Polygon, Arc }

/// <summary>A static wall or a border body: a box (width along x, depth along z), circle, convex polygon or arc.</summary>
public sealed record WallData(WallShape Shape, float X, float Z, float Yaw, float Width, float Depth, float Radius, IReadOnlyList<(float X, float Z)> Points, float Sweep);

public sealed record DeviceData(Device.DeviceType Type, float X, float Z, float Yaw, Device.OperateType Operate, float Unit);

public sealed record HintData(string Term, float X, float Z);

/// <summary>The grid position a device must reach: a yaw for turning devices, a coordinate for sliding ones.</summary>
public sealed record SolutionStep(int Device, float Value);
