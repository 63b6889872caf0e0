using Flagflow.Engine;
using Flagflow.Engine.Physics;

namespace Flagflow.Game.Play;

/// <summary>
/// A piece the player may turn or slide before play, always on a grid of its own step. It works out where
/// that grid lies from where the scene put it, and tells the controller when the piece in hand runs into
/// another one.
/// </summary>
public sealed class Device : Component
{
    public const string DeviceTag = "Device";

    public enum OperateType { Rotate = 0, Horizontal = 1, Vertical = 2 }

    public enum DeviceType
    {
        SmallCircleSingle = 0, SmallCircleOpposite = 1, SmallCircleNeighbor = 2, SmallCircleHalf = 3, SmallCircleQuarter = 4,
        MediumCircleSingle = 5, MediumCircleOpposite = 6, MediumCircleHalf = 7, MediumCircleQuarter = 8, LargeCircleHalf = 9,
        Triangle = 10, Square = 11, SmallLine = 12, SmallRay = 13, SmallCircularCurve = 14, SmallCircularThree = 15,
    }

    public DeviceTriggers? deviceTriggers;
    public OperateType operateType;
    public DeviceType deviceType;
    public float operateUnit;
    public float operateOffset;

    protected override void OnStart()
    {
        var body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Device '{Object.Name}' has no rigid body.");
        body.CollisionDetection = CollisionDetection.ContinuousSpeculative;
        var p = Transform.Position;
        operateOffset = OffsetOf(operateType, operateUnit, Transform.LocalEulerAngles.Y, p.X, p.Z);
        deviceTriggers = GetComponentInChildren<DeviceTriggers>();
    }

    /// <summary>
    /// How far a placement lies past a whole number of steps, in [0, |unit|). Turning devices work in whole
    /// degrees: the yaw is rounded and only the integer part of the step counts.
    /// </summary>
    public static float OffsetOf(OperateType type, float unit, float localYaw, float x, float z)
    {
        float phase = type switch
        {
            OperateType.Rotate => (int)MathF.Round(localYaw, MidpointRounding.ToEven) % (int)unit,
            OperateType.Horizontal => x % unit,
            _ => z % unit,
        };
        if (phase < 0f) phase = MathF.Abs(unit) - MathF.Abs(phase);
        return phase;
    }

    protected override void OnContactBegin(Component other)
    {
        if (other.Object.Tag != DeviceTag) return;
        var controller = GameControler.instance;
        if (controller is null || controller.isBlock) return;
        if (other.Object != Object && controller.isDragging && controller.selectDevice == this) controller.isBlock = true;
    }
}
