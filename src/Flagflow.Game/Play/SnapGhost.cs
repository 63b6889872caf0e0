using Flagflow.Engine;
using Flagflow.Engine.Rendering;

namespace Flagflow.Game.Play;

/// <summary>
/// While a piece is in hand, shows faintly where it lands when let go: its snap target, worked out by the
/// controller's own snap rule from where the piece is this frame. A turn of ten degrees a frame then never
/// surprises the player. Nothing is shown during a snap or a rebound, or once play is on.
/// </summary>
public sealed class SnapGhost : Component
{
    /// <summary>The ghost of device object "DeviceN" is the scene object "DeviceNGhost".</summary>
    public const string Suffix = "Ghost";

    private SceneObject? _shown;
    private readonly Dictionary<Device, SceneObject?> _ghosts = new();
    private readonly Dictionary<SceneObject, ShapeRenderer[]> _looks = new();

    /// <summary>The ghost in view, if any.</summary>
    public SceneObject? Shown => _shown;

    /// <summary>Whether the ghost of device object <paramref name="deviceName"/> is drawn.</summary>
    public static bool IsShown(string deviceName) =>
        SceneObject.Find(deviceName + Suffix)?.GetComponent<ShapeRenderer>() is { Enabled: true };

    // Every piece's ghost and its looks are looked up with the scene: finding them on the frame a drag begins
    // made that frame's garbage.
    protected override void OnStart()
    {
        foreach (var device in Runtime.AllComponents<Device>())
            if (GhostOf(device) is { } ghost) LooksOf(ghost);
    }

    private ShapeRenderer[] LooksOf(SceneObject ghost)
    {
        if (!_looks.TryGetValue(ghost, out var looks)) _looks[ghost] = looks = ghost.GetComponents<ShapeRenderer>().ToArray();
        return looks;
    }

    private void Show(SceneObject? ghost, bool on)
    {
        if (ghost is null) return;
        foreach (var s in LooksOf(ghost)) s.Enabled = on;
    }

    private SceneObject? GhostOf(Device device)
    {
        if (!_ghosts.TryGetValue(device, out var ghost)) _ghosts[device] = ghost = SceneObject.Find(device.Object.Name + Suffix);
        return ghost;
    }

    protected override void OnUpdate()
    {
        var c = GameControler.instance;
        var device = c is { isDragging: true, isAdsorbing: false, isBlock: false } && Game.instance is { isPlay: false } ? c.selectDevice : null;
        var ghost = device is null ? null : GhostOf(device);
        if (ghost != _shown)
        {
            Show(_shown, false);
            _shown = ghost;
            Show(_shown, true);
        }
        if (ghost is null || device is null) return;

        var t = device.Transform;
        var g = ghost.Transform;
        g.Position = new System.Numerics.Vector3(t.Position.X, 0f, t.Position.Z);
        g.Rotation = Euler.FromYaw(t.Yaw);
        switch (device.operateType)
        {
            case Device.OperateType.Rotate:
                g.Rotation = Euler.FromYaw(GameControler.SnapRotate(t.LocalEulerAngles.Y, device.operateUnit, device.operateOffset, out _));
                break;
            case Device.OperateType.Horizontal:
                g.Position = g.Position with { X = GameControler.SnapSlide(t.Position.X, device.operateUnit, device.operateOffset, out _) };
                break;
            case Device.OperateType.Vertical:
                g.Position = g.Position with { Z = GameControler.SnapSlide(t.Position.Z, device.operateUnit, device.operateOffset, out _) };
                break;
        }
    }
}
