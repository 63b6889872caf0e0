using System.Numerics;
using Flagflow.Engine;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Play.Device;

namespace Flagflow.Game.Tests;

/// <summary>Small levels made in code, entered through the real scene setup, and the pointer aimed at the level plane.</summary>
internal static class LevelKit
{
    public static GameFixture Enter(Action<LevelDataBuilder> shape, int number = 30)
    {
        var g = new GameFixture();
        g.AddLevel(number, shape);
        g.EnterLevel(number);
        return g;
    }

    public static DeviceData Piece(DeviceType type, float x, float z, float yaw, OperateType op, float unit) => new(type, x, z, yaw, op, unit);

    public static Device DeviceNo(int index) => SceneObject.Find($"Device{index + 1}")!.GetComponent<Device>()!;

    public static GameControler Controller => GameControler.instance!;

    public static Vector2 Pixel(float x, float z) => LevelDriver.PixelOf(new Vector3(x, 0f, z));

    /// <summary>The pointer at an angle (yaw sense, from +z) and distance round a point.</summary>
    public static Vector2 Round(Vector3 centre, float degrees, float radius) =>
        LevelDriver.PixelOf(centre + new Vector3(MathF.Sin(degrees * Euler.Deg2Rad), 0f, MathF.Cos(degrees * Euler.Deg2Rad)) * radius);

    /// <summary>The value the device's operation moves: yaw, x or z.</summary>
    public static float ValueOf(Device d) => d.operateType switch
    {
        OperateType.Rotate => d.Transform.Yaw,
        OperateType.Horizontal => d.Transform.Position.X,
        _ => d.Transform.Position.Z,
    };

    public static void SetValue(Device d, float value)
    {
        var t = d.Transform;
        var p = t.Position;
        switch (d.operateType)
        {
            case OperateType.Rotate: t.Rotation = Euler.FromYaw(value); break;
            case OperateType.Horizontal: t.Position = p with { X = value }; break;
            default: t.Position = p with { Z = value }; break;
        }
    }

    /// <summary>Two angles the same within a tolerance, whatever whole turns lie between them.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(LevelDriver.Signed(actual - expected)) <= tolerance, $"expected yaw {expected}, found {actual}");
}
