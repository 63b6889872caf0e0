using System.Numerics;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The sixteen device shapes, at yaw 0. Rings are centred on the device's pivot with their openings facing
/// +z (up the screen) first; halves and quarters hang below the pivot like cups; lines lie along x.
/// </summary>
public static class DeviceShapes
{
    public static IReadOnlyList<DevicePart> Parts(Device.DeviceType type) => type switch
    {
        Device.DeviceType.SmallCircleSingle => Ring(SmallCircleRadius, 0f),
        Device.DeviceType.SmallCircleOpposite => Ring(SmallCircleRadius, 0f, 180f),
        Device.DeviceType.SmallCircleNeighbor => Ring(SmallCircleRadius, 0f, 90f),
        Device.DeviceType.SmallCircleHalf => new[] { DevicePart.Arc(SmallCircleRadius, 90f, 180f) },
        Device.DeviceType.SmallCircleQuarter => new[] { DevicePart.Arc(SmallCircleRadius, 135f, 90f) },
        Device.DeviceType.MediumCircleSingle => Ring(MediumCircleRadius, 0f),
        Device.DeviceType.MediumCircleOpposite => Ring(MediumCircleRadius, 0f, 180f),
        Device.DeviceType.MediumCircleHalf => new[] { DevicePart.Arc(MediumCircleRadius, 90f, 180f) },
        Device.DeviceType.MediumCircleQuarter => new[] { DevicePart.Arc(MediumCircleRadius, 135f, 90f) },
        Device.DeviceType.LargeCircleHalf => new[] { DevicePart.Arc(LargeCircleRadius, 90f, 180f) },
        Device.DeviceType.Triangle => new[] { Triangle(TriangleSide) },
        Device.DeviceType.Square => new[] { DevicePart.Rectangle(-SquareSide / 2f, -SquareSide / 2f, SquareSide / 2f, SquareSide / 2f) },
        Device.DeviceType.SmallLine => new[] { DevicePart.Rectangle(-SmallLineLength / 2f, -DeviceWall / 2f, SmallLineLength / 2f, DeviceWall / 2f) },
        // A ray starts at the pivot, so turning it sweeps it round like a clock hand.
        Device.DeviceType.SmallRay => new[] { DevicePart.Rectangle(-DeviceWall / 2f, -DeviceWall / 2f, SmallRayLength, DeviceWall / 2f) },
        // The middle of the curve sits on the pivot; the curve bows down the screen.
        Device.DeviceType.SmallCircularCurve => new[] { DevicePart.Arc(CurveRadius, 180f - CurveSweep / 2f, CurveSweep, new Vector2(0f, CurveRadius)) },
        Device.DeviceType.SmallCircularThree => Ring(SmallCircleRadius, 0f, 120f, 240f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a device shape"),
    };

    /// <summary>The angle a straight opening of <see cref="OpeningWidth"/> takes on a rim of this radius.</summary>
    public static float OpeningAngle(float radius) => 2f * MathF.Asin(OpeningWidth / 2f / radius) * 180f / MathF.PI;

    /// <summary>A ring with openings centred on the given angles (ascending, yaw sense).</summary>
    private static DevicePart[] Ring(float radius, params float[] openings)
    {
        var g = OpeningAngle(radius);
        var parts = new DevicePart[openings.Length];
        for (int i = 0; i < openings.Length; i++)
        {
            var from = openings[i] + g / 2f;
            var to = (i + 1 < openings.Length ? openings[i + 1] : openings[0] + 360f) - g / 2f;
            parts[i] = DevicePart.Arc(radius, from, to - from);
        }
        return parts;
    }

    /// <summary>An equilateral triangle around its centre, one corner up the screen.</summary>
    private static DevicePart Triangle(float side)
    {
        var r = side / MathF.Sqrt(3f);
        var pts = new Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            var a = i * 120f * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
        }
        return DevicePart.Polygon(pts);
    }

    /// <summary>How far the shape reaches from the pivot, for laying levels out.</summary>
    public static float Reach(Device.DeviceType type)
    {
        float reach = 0f;
        foreach (var p in Parts(type))
            foreach (var q in PlaneShapes.Outline(p, DeviceWall)) reach = MathF.Max(reach, q.Length());
        return reach;
    }
}
