using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.Tweening;

namespace Flagflow.Game;

/// <summary>
/// Turns the pointer into device moves while the level is being set up: a press picks a device, each frame
/// of movement turns it one step or slides it, a release snaps it onto its grid, and a device that runs into
/// another one while in hand is sent back.
/// </summary>
public sealed class GameControler : Component
{
    private const float RayLength = 1000f;
    private const float DragRotateDur = 0.075f;
    private const float TriggerRecoverDelay = 0.1f;

    public static GameControler? instance;

    public float adsorbDur = 0.3f;
    public float dragRotateUnit = 10f;
    public float dragMoveThreshold = 1f;
    public float dragDur = 0.1f;
    public int diviceLayer;
    public int dragCheckLayer;

    public Device? selectDevice;
    public Vector3 selectDeviceCenterPos;
    public Device.OperateType selectDeviceOpType;
    public Vector3 clickPos;
    public float clickAngle;
    public float clickPosX;
    public float clickPosZ;
    public float selectDevicePosX;
    public float selectDevicePosZ;
    public float clickDeltaPosX;
    public float clickDeltaPosZ;
    public bool isDragging;
    public bool isAdsorbing;
    public bool isBlock;
    public bool isRebound;
    public TweenRef adsorbTweener;
    public bool isPositive;
    public int positiveMultiple;
    public int positiveCount;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        diviceLayer = Runtime.Layers.Mask("Device");
        dragCheckLayer = Runtime.Layers.Mask("DragCheck");
    }

    private static bool Playing => Game.instance is { isPlay: true };

    protected override void OnUpdate()
    {
        var pointer = Runtime.Pointer;
        if (!Playing && pointer.Released && selectDevice is not null && !isBlock) ReleaseAndSnap();
        else if (isBlock && !isRebound) Rebound();
        else if (!Playing && !isAdsorbing && !isDragging && pointer.Pressed) Press();
        else if (!Playing && !isAdsorbing && isDragging && pointer.Held && (pointer.GetAxis("Mouse X") != 0f || pointer.GetAxis("Mouse Y") != 0f)) DragStep();
    }

    private bool CastPointer(int mask, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera is null) return false;
        return Physics.Raycast(camera.ScreenPointToRay(Runtime.Pointer.Position), RayLength, mask, out hit);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Press()
    {
        if (!CastPointer(diviceLayer, out var hit)) return;
        clickPos = Flat(hit.Point);
        selectDevice = hit.Collider.Transform.Parent?.Object.GetComponent<Device>();
        if (selectDevice is null) return;

        var t = selectDevice.Transform;
        selectDeviceCenterPos = Flat(t.Position);
        selectDeviceOpType = selectDevice.operateType;
        AudioManager.instance.PlayDragSound();
        switch (selectDeviceOpType)
        {
            case Device.OperateType.Rotate:
                clickAngle = GetDotAngle(selectDeviceCenterPos, clickPos);
                positiveCount = 0;
                break;
            case Device.OperateType.Horizontal:
                clickPosX = clickPos.X;
                selectDevicePosX = t.Position.X;
                clickDeltaPosX = clickPosX - selectDevicePosX;
                break;
            case Device.OperateType.Vertical:
                clickPosZ = clickPos.Z;
                selectDevicePosZ = t.Position.Z;
                clickDeltaPosZ = clickPosZ - selectDevicePosZ;
                break;
        }
        isDragging = true;
        Game.instance?.ShowPlayBtn();
    }

    private void DragStep()
    {
        if (selectDevice is null) return;
        // The drag ray always looks at the drag surface's own layer number, whatever the mask field says.
        if (!CastPointer(1 << GameLayers.DragCheck, out var hit)) return;
        var p = Flat(hit.Point);
        clickPos = p;
        var t = selectDevice.Transform;
        switch (selectDeviceOpType)
        {
            case Device.OperateType.Rotate:
            {
                var a = GetDotAngle(selectDeviceCenterPos, p);
                if (a > clickAngle && a - clickAngle < 180f) { positiveMultiple = 1; isPositive = true; positiveCount++; }
                else if (a < clickAngle && clickAngle - a < 180f) { positiveMultiple = -1; isPositive = false; positiveCount--; }
                else positiveMultiple = 0;
                clickAngle = a;
                adsorbTweener = t.TweenYaw(t.Yaw + dragRotateUnit * positiveMultiple, DragRotateDur);
                break;
            }
            case Device.OperateType.Horizontal:
                adsorbTweener = SlideStep(p.X, ref clickPosX, clickDeltaPosX, t.Position.X, t.TweenPositionX);
                break;
            case Device.OperateType.Vertical:
                adsorbTweener = SlideStep(p.Z, ref clickPosZ, clickDeltaPosZ, t.Position.Z, t.TweenPositionZ);
                break;
        }
    }

    /// <summary>
    /// One frame of a slide along one axis: the device follows the pointer, less where it was grabbed, but
    /// never more than <see cref="dragMoveThreshold"/> from where it stands.
    /// </summary>
    private Tween SlideStep(float pointer, ref float lastPointer, float grab, float now, Func<float, float, Tween> tweenTo)
    {
        positiveMultiple = StepSign(pointer, lastPointer);
        lastPointer = pointer;
        return tweenTo(Math.Clamp(pointer - grab, now - dragMoveThreshold, now + dragMoveThreshold), dragDur);
    }

    private int StepSign(float now, float before)
    {
        if (now > before) { isPositive = true; return 1; }
        if (now < before) { isPositive = false; return -1; }
        return 0;
    }

    private void ReleaseAndSnap()
    {
        var device = selectDevice!;
        var t = device.Transform;
        adsorbTweener.Kill();
        AudioManager.instance.PlayLetSound();
        isAdsorbing = true;
        switch (selectDeviceOpType)
        {
            case Device.OperateType.Vertical:
                adsorbTweener = t.TweenPositionZ(SnapSlide(t.Position.Z, device.operateUnit, device.operateOffset, out isPositive), adsorbDur).OnComplete(ResetSelection);
                break;
            case Device.OperateType.Horizontal:
                adsorbTweener = t.TweenPositionX(SnapSlide(t.Position.X, device.operateUnit, device.operateOffset, out isPositive), adsorbDur).OnComplete(ResetSelection);
                break;
            case Device.OperateType.Rotate:
            {
                var target = SnapRotate(t.LocalEulerAngles.Y, device.operateUnit, device.operateOffset, out isPositive);
                SelectDeviceTriggerRecover();
                // The trigger volumes jump ahead to where the device will end, so a device already there blocks the snap at once.
                if (device.deviceTriggers is { } triggers) triggers.Transform.Rotation = Euler.FromYaw(target);
                adsorbTweener = t.TweenYaw(target, adsorbDur).OnComplete(ResetSelection);
                CancelCall(nameof(SelectDeviceTriggerRecover));
                ScheduleCall(nameof(SelectDeviceTriggerRecover), TriggerRecoverDelay, SelectDeviceTriggerRecover);
                break;
            }
        }
    }

    private void Rebound()
    {
        var device = selectDevice;
        AudioManager.instance.PlayLetSound();
        isRebound = true;
        isAdsorbing = true;
        adsorbTweener.Kill();
        if (device is null) { ResetSelection(); return; }
        var t = device.Transform;
        switch (selectDeviceOpType)
        {
            case Device.OperateType.Vertical:
                t.TweenPositionZ(selectDevicePosZ, adsorbDur).OnComplete(ResetSelection);
                break;
            case Device.OperateType.Horizontal:
                t.TweenPositionX(selectDevicePosX, adsorbDur).OnComplete(ResetSelection);
                break;
            case Device.OperateType.Rotate:
                t.TweenYaw(ReboundRotate(t.LocalEulerAngles.Y, device.operateUnit, device.operateOffset, positiveCount, out isPositive), adsorbDur).OnComplete(ResetSelection);
                break;
        }
    }

    private void ResetSelection()
    {
        isDragging = false;
        isAdsorbing = false;
        isBlock = false;
        isRebound = false;
        selectDevice = null;
    }

    /// <summary>Puts the selected device's trigger volumes back on the device, so they turn with it again.</summary>
    public void SelectDeviceTriggerRecover()
    {
        if (selectDevice?.deviceTriggers is { } triggers) triggers.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The grid position a slide snaps to: the nearest step, halves to the even step.</summary>
    public static float SnapSlide(float position, float unit, float offset, out bool isPositive)
    {
        var a = (position - offset) / unit;
        var k = MathF.Round(a, MidpointRounding.ToEven);
        isPositive = a <= k;
        return offset + unit * k;
    }

    /// <summary>The yaw a turn snaps to: the nearest step, halves to even, with the offset taken against the rounding.</summary>
    public static float SnapRotate(float localYaw, float unit, float offset, out bool isPositive)
    {
        var a = localYaw / unit;
        var k = MathF.Round(a, MidpointRounding.ToEven);
        isPositive = a <= k;
        return isPositive ? unit * k - offset : unit * k + offset;
    }

    /// <summary>The yaw a blocked turn goes back to: the grid step behind it, against the sense it was mostly turned.</summary>
    public static float ReboundRotate(float localYaw, float unit, float offset, int positiveCount, out bool isPositive)
    {
        isPositive = positiveCount >= 0;
        return isPositive
            ? unit * MathF.Floor(localYaw / unit) + offset
            : unit * MathF.Ceiling(localYaw / unit) - offset;
    }

    /// <summary>The angle from <paramref name="oriPos"/> to <paramref name="dirPos"/>, from +z towards +x, in [0, 360).</summary>
    public static float GetDotAngle(Vector3 oriPos, Vector3 dirPos) => DirToAngle(Vector3.UnitZ, dirPos - oriPos);

    /// <summary>The angle from <paramref name="dir1"/> to <paramref name="dir2"/> measured in the yaw sense, 0 up to 360.</summary>
    public static float DirToAngle(Vector3 dir1, Vector3 dir2)
    {
        var a = UnsignedAngle(dir1, dir2);
        var c = Vector3.Cross(dir1, dir2);
        return Vector3.Dot(c, -Vector3.UnitY) > 0f ? 360f - a : a;
    }

    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Euler.Rad2Deg;
    }
}
