using System.Collections.Immutable;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.Tweening;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Play;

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

    public static ref GameControler? instance => ref PlayerState.Current.gameControler;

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

    /// <summary>The piece the keys and the pad work on; it follows the pointer too.</summary>
    public Device? focusDevice;
    /// <summary>Where the grid step in hand from a key is going (a position or a yaw).</summary>
    private float _keyTarget;
    private bool _keyStep;
    private System.Numerics.Vector2 _lastPointer;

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
        // Under the pause menu the board takes no input: presses there belong to the menu. A piece caught in
        // the hand when it opened is let go onto its grid, since its release would never be seen.
        if (PauseMenu.instance is { isOpen: true })
        {
            if (selectDevice is not null && isDragging && !isAdsorbing && !isBlock) ReleaseAndSnap();
            else if (isBlock && !isRebound) Rebound();
            return;
        }
        if (!Playing && pointer.Released && selectDevice is not null && !isBlock) ReleaseAndSnap();
        else if (isBlock && !isRebound) Rebound();
        else if (!Playing && !isAdsorbing && !isDragging && pointer.Pressed) Press();
        else if (!Playing && !isAdsorbing && isDragging && pointer.Held && (pointer.GetAxis("Mouse X") != 0f || pointer.GetAxis("Mouse Y") != 0f)) DragStep();
        else if (!Playing && !pointer.Held && PauseMenu.instance is not { isOpen: true }) KeyControl();
    }

    // ---- keys and pad ----

    /// <summary>The pieces in reading order: top of the board first, then left to right.</summary>
    public static List<Device> DevicesInOrder()
    {
        var list = SceneObject.FindAllWithTag(Device.DeviceTag).Select(o => o.GetComponent<Device>()).OfType<Device>().ToList();
        list.Sort((a, b) =>
        {
            var pa = a.Transform.Position;
            var pb = b.Transform.Position;
            return MathF.Abs(pa.Z - pb.Z) > 0.5f ? pb.Z.CompareTo(pa.Z) : pa.X.CompareTo(pb.X);
        });
        return list;
    }

    private void KeyControl()
    {
        var input = Runtime.Input;
        FollowPointer();
        if (focusDevice is { IsDestroyed: true }) focusDevice = null;
        if (input.Pressed(Engine.UI.FocusSystem.Next)) { CycleFocus(+1); return; }
        if (input.Pressed(Engine.UI.FocusSystem.Previous)) { CycleFocus(-1); return; }
        foreach (var (action, dir) in Directions)
        {
            if (!input.Pressed(action)) continue;
            if (focusDevice is null) { CycleFocus(+1); return; }
            bool along = (focusDevice.operateType == Device.OperateType.Horizontal && dir.X != 0f)
                || (focusDevice.operateType == Device.OperateType.Vertical && dir.Y != 0f);
            if (along) KeyStep(focusDevice, (int)(dir.X + dir.Y));
            else MoveFocus(dir);
            return;
        }
        int turn = input.Pressed(Controls.TurnRight) ? 1 : input.Pressed(Controls.TurnLeft) ? -1 : 0;
        if (turn == 0) return;
        if (focusDevice is null) { CycleFocus(+1); return; }
        if (focusDevice.operateType == Device.OperateType.Rotate) KeyStep(focusDevice, turn);
    }

    private static readonly ImmutableArray<(string, System.Numerics.Vector2)> Directions =
    [
        (Engine.UI.FocusSystem.Up, System.Numerics.Vector2.UnitY), (Engine.UI.FocusSystem.Down, -System.Numerics.Vector2.UnitY),
        (Engine.UI.FocusSystem.Left, -System.Numerics.Vector2.UnitX), (Engine.UI.FocusSystem.Right, System.Numerics.Vector2.UnitX),
    ];

    /// <summary>The piece under a pointer that moved takes the focus: a key press goes to the piece the player looks at.</summary>
    private void FollowPointer()
    {
        var p = Runtime.Pointer.Position;
        bool moved = System.Numerics.Vector2.Distance(p, _lastPointer) > 2f;
        _lastPointer = p;
        if (!moved || Runtime.Input.LastDevice != InputDevice.Pointer || isDragging) return;
        if (CastPointer(diviceLayer, out var hit) && hit.Collider.Transform.Parent?.Object.GetComponent<Device>() is { } d) focusDevice = d;
    }

    private void CycleFocus(int sense)
    {
        if (isDragging) return;
        var list = DevicesInOrder();
        if (list.Count == 0) return;
        int at = focusDevice is null ? -1 : list.IndexOf(focusDevice);
        focusDevice = at < 0 ? list[sense > 0 ? 0 : list.Count - 1] : list[(at + sense + list.Count) % list.Count];
    }

    /// <summary>To the nearest piece that way on the board (seen from the camera: +x right, +z up).</summary>
    private void MoveFocus(System.Numerics.Vector2 dir)
    {
        if (focusDevice is null || isDragging) return;
        var from = focusDevice.Transform.Position;
        Device? best = null;
        float bestScore = float.MaxValue;
        foreach (var d in DevicesInOrder())
        {
            if (d == focusDevice) continue;
            var p = d.Transform.Position;
            var v = new System.Numerics.Vector2(p.X - from.X, p.Z - from.Z);
            float along = System.Numerics.Vector2.Dot(v, dir);
            if (along <= 0.05f) continue;
            float score = along + 2.5f * MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            if (score < bestScore) { bestScore = score; best = d; }
        }
        if (best is not null) focusDevice = best;
    }

    /// <summary>
    /// One grid step from a key or the pad, by the drag's own rules: the piece is picked up (drag sound, play
    /// button), moves one step, and is let go onto its grid (let-go sound, snap); a piece it runs into sends it
    /// back. A further step while it is still settling goes on from where it is heading.
    /// </summary>
    public void KeyStep(Device device, int sense)
    {
        if (Playing || sense == 0) return;
        bool chaining = _keyStep && selectDevice == device && isDragging && !isBlock && !isRebound;
        if (isDragging && !chaining) return;
        var t = device.Transform;
        if (!chaining)
        {
            selectDevice = device;
            selectDeviceCenterPos = Flat(t.Position);
            selectDeviceOpType = device.operateType;
            selectDevicePosX = t.Position.X;
            selectDevicePosZ = t.Position.Z;
            positiveCount = 0;
            AudioManager.instance.PlayDragSound();
            isDragging = true;
            _keyStep = true;
            Game.instance?.ShowPlayBtn();
        }
        else
        {
            adsorbTweener.Kill();
            isAdsorbing = false;
            CancelCall(nameof(SelectDeviceTriggerRecover));
            SelectDeviceTriggerRecover();
        }
        float unit = device.operateUnit;
        positiveMultiple = sense;
        isPositive = sense > 0;
        positiveCount += sense;
        switch (device.operateType)
        {
            case Device.OperateType.Rotate:
                _keyTarget = (chaining ? _keyTarget : SnapRotate(t.LocalEulerAngles.Y, unit, device.operateOffset, out _)) + sense * unit;
                adsorbTweener = t.TweenYaw(_keyTarget, dragDur).OnComplete(() => KeyStepDone(device));
                break;
            case Device.OperateType.Horizontal:
            {
                float target = (chaining ? _keyTarget : SnapSlide(t.Position.X, unit, device.operateOffset, out _)) + sense * unit;
                if (MathF.Abs(target) > Levels.LevelLimits.MaxX) { StopAtEdge(device); return; }
                _keyTarget = target;
                adsorbTweener = t.TweenPositionX(target, dragDur).OnComplete(() => KeyStepDone(device));
                break;
            }
            case Device.OperateType.Vertical:
            {
                float target = (chaining ? _keyTarget : SnapSlide(t.Position.Z, unit, device.operateOffset, out _)) + sense * unit;
                if (MathF.Abs(target) > Levels.LevelLimits.MaxZ) { StopAtEdge(device); return; }
                _keyTarget = target;
                adsorbTweener = t.TweenPositionZ(target, dragDur).OnComplete(() => KeyStepDone(device));
                break;
            }
        }
    }

    /// <summary>A step past the board's edge is not taken: the piece settles where it is.</summary>
    private void StopAtEdge(Device device)
    {
        positiveCount -= positiveMultiple;
        if (selectDevice == device && isDragging && !isAdsorbing) ReleaseAndSnap();
    }

    private void KeyStepDone(Device device)
    {
        if (selectDevice != device || isBlock || isRebound) return;
        ReleaseAndSnap();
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
        _keyStep = false;
        clickPos = Flat(hit.Point);
        selectDevice = hit.Collider.Transform.Parent?.Object.GetComponent<Device>();
        if (selectDevice is null) return;
        focusDevice = selectDevice;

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
        _keyStep = false;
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
