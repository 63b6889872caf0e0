using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Play;

/// <summary>
/// Plays a level the way a player does, through the headless host's pointer: press on a device, drag it
/// round or along, release and let the controller snap it; tap play; watch the flags.
/// </summary>
public sealed class LevelDriver
{
    /// <summary>How far round the device the pointer goes for each turning step (under 180, so the controller sees its sense).</summary>
    private const float TurnPointerDegrees = 12f;
    /// <summary>Frames to wait after each drag move, so that step's tween has run out before the next.</summary>
    private const int SettleFrames = 8;
    /// <summary>The pointer's longest slide move: within the controller's reach per step.</summary>
    private const float SlidePointerStep = 0.8f;

    public LevelDriver(HeadlessHost host) { Host = host; }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public static Camera Camera => Camera.Main ?? throw new InvalidOperationException("The level has no camera.");

    public static Vector2 PixelOf(Vector3 world) => Camera.WorldToScreenPoint(world).Pixel;

    public static IReadOnlyList<Device> Devices() =>
        SceneObject.FindAllWithTag(Device.DeviceTag).Select(o => o.GetComponent<Device>()).OfType<Device>().ToList();

    /// <summary>A screen point where a press picks up <paramref name="device"/> and nothing else.</summary>
    public static Vector2 PickPixel(Device device)
    {
        var pick = device.Object.Transform.Find("Pick") ?? throw new InvalidOperationException($"{device.Object.Name} has no pick area.");
        foreach (var c in pick.Object.GetComponents<PolygonCollider>())
        {
            var centre = Vector2.Zero;
            foreach (var p in c.Points) centre += p;
            centre /= c.Points.Length;
            var world = pick.TransformPoint(new Vector3(centre.X, 0f, centre.Y));
            var pixel = PixelOf(world);
            if (Physics.Raycast(Camera.ScreenPointToRay(pixel), 1000f, Runtime.Current.Layers.Mask("Device"), out var hit)
                && hit.Collider.Transform.Parent?.Object == device.Object)
                return pixel;
        }
        throw new InvalidOperationException($"No point of {device.Object.Name} can be picked: another piece covers it.");
    }

    /// <summary>Moves a device to its solution value through the controller. Returns a problem, or null when it got there.</summary>
    public string? Apply(SolutionStep step)
    {
        var devices = Devices();
        var device = devices.FirstOrDefault(d => d.Object.Name == $"Device{step.Device + 1}")
            ?? throw new InvalidOperationException($"The level has no device {step.Device}.");
        var controller = GameControler.instance ?? throw new InvalidOperationException("The level has no controller.");
        var t = device.Transform;
        Vector2 press;
        // A piece covered by another cannot be picked by a player either: that is the level's fault, told, not thrown.
        try { press = PickPixel(device); }
        catch (InvalidOperationException e) { return e.Message.TrimEnd('.'); }
        Host.Press(press);
        if (controller.selectDevice != device) return $"a press on {device.Object.Name} did not pick it up";

        if (device.operateType == Device.OperateType.Rotate)
        {
            float turn = Signed(step.Value - t.Yaw);
            int steps = (int)MathF.Round(MathF.Abs(turn) / controller.dragRotateUnit);
            float sense = MathF.Sign(turn);
            var centre = new Vector3(t.Position.X, 0f, t.Position.Z);
            var pressWorld = controller.clickPos;
            float angle = GameControler.GetDotAngle(centre, pressWorld);
            float radius = MathF.Max(1.5f, Vector3.Distance(centre, pressWorld));
            for (int i = 0; i < steps && !controller.isBlock; i++)
            {
                angle += sense * TurnPointerDegrees;
                Host.Drag(PixelOf(centre + new Vector3(MathF.Sin(angle * Euler.Deg2Rad), 0f, MathF.Cos(angle * Euler.Deg2Rad)) * radius));
                Host.Run(SettleFrames);
            }
        }
        else
        {
            bool alongX = device.operateType == Device.OperateType.Horizontal;
            var pointer = controller.clickPos;
            float grab = alongX ? pointer.X - t.Position.X : pointer.Z - t.Position.Z;
            float goal = step.Value + grab;
            for (int guard = 0; guard < 100 && !controller.isBlock; guard++)
            {
                float now = alongX ? pointer.X : pointer.Z;
                if (MathF.Abs(goal - now) < 1e-4f) break;
                float next = now + Math.Clamp(goal - now, -SlidePointerStep, SlidePointerStep);
                pointer = alongX ? pointer with { X = next } : pointer with { Z = next };
                Host.Drag(PixelOf(pointer));
                Host.Run(SettleFrames);
            }
        }
        Host.Release();
        Host.RunUntil(() => !controller.isDragging, 120);
        if (controller.isDragging) return $"{device.Object.Name} was still in hand after its release";

        float reached = device.operateType switch
        {
            Device.OperateType.Rotate => t.Yaw,
            Device.OperateType.Horizontal => t.Position.X,
            _ => t.Position.Z,
        };
        float off = device.operateType == Device.OperateType.Rotate ? MathF.Abs(Signed(reached - step.Value)) : MathF.Abs(reached - step.Value);
        float tolerance = device.operateType == Device.OperateType.Rotate ? 0.5f : 1e-3f;
        if (off > tolerance)
            return $"{device.Object.Name} ended at {reached:0.###} instead of {step.Value:0.###} (a block sent it back, or the value is off its grid)";
        return null;
    }

    /// <summary>An angle brought into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        var d = Euler.Wrap(degrees);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Taps the play button where the level screen shows it.</summary>
    public void PressPlay()
    {
        var game = Game.instance ?? throw new InvalidOperationException("The level has no level flow.");
        var button = game.playBtn.Transform.Position;
        var screen = Runtime.Screen;
        float scale = screen.Height / screen.CanvasHeight;
        Host.Tap(new Vector2(screen.Width / 2f + button.X * scale, screen.Height / 2f - button.Y * scale));
        if (!game.isPlay) throw new InvalidOperationException("The play button did not start the level.");
    }
}
