using Flagflow.Engine;

namespace Flagflow.Game;

/// <summary>A piece the player may turn or slide before play, always on a grid of its own step.</summary>
public sealed class Device : Component
{
    public enum OperateType { Rotate = 0, Horizontal = 1, Vertical = 2 }

    public enum DeviceType
    {
        SmallCircleSingle = 0, SmallCircleOpposite = 1, SmallCircleNeighbor = 2, SmallCircleHalf = 3, SmallCircleQuarter = 4,
        MediumCircleSingle = 5, MediumCircleOpposite = 6, MediumCircleHalf = 7, MediumCircleQuarter = 8, LargeCircleHalf = 9,
        Triangle = 10, Square = 11, SmallLine = 12, SmallRay = 13, SmallCircularCurve = 14, SmallCircularThree = 15,
    }

    public OperateType operateType;
    public DeviceType deviceType;
    public float operateUnit;
    public float operateOffset;
}
