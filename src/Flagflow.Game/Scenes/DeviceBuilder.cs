using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>
/// Builds one device as a real piece: its drawn model with a hint of how it moves, the walls balls bounce
/// off, pick areas on the "Device" layer, trigger volumes that sense other pieces, and a kinematic body
/// that follows the controller's tweens.
/// </summary>
public static class DeviceBuilder
{
    public static SceneObject Build(Runtime rt, DeviceData data, int index)
    {
        var go = new SceneObject(rt, $"Device{index + 1}") { Tag = Device.DeviceTag };
        go.Transform.Position = new Vector3(data.X, 0f, data.Z);
        go.Transform.Rotation = Euler.FromYaw(data.Yaw);
        var device = go.AddComponent<Device>();
        device.operateType = data.Operate;
        device.deviceType = data.Type;
        device.operateUnit = data.Unit;
        go.AddComponent<Rigidbody>().Kind = BodyKind.Kinematic;

        var parts = DeviceShapes.Parts(data.Type);
        var color = LevelPalette.ForOperation(data.Operate);
        BuildModel(rt, go, parts, color, data.Operate, data.Yaw);
        BuildWalls(rt, go, parts);
        BuildPick(rt, go, parts);
        BuildTriggers(rt, go, parts);
        BuildGhost(rt, go, parts, color);
        return go;
    }

    /// <summary>
    /// A flat, pale copy of the piece lying on the board, shown while the piece is held at the place it will
    /// snap to when let go. Its own object, so the piece's moves do not carry it along.
    /// </summary>
    private static void BuildGhost(Runtime rt, SceneObject device, IReadOnlyList<DevicePart> parts, Color color)
    {
        var ghost = new SceneObject(rt, device.Name + SnapGhost.Suffix);
        var pale = Color.Lerp(color, LevelPalette.Sky, 0.55f);
        foreach (var p in parts)
        {
            var s = ghost.AddComponent<ShapeRenderer>();
            // Hidden until the piece is picked up (the object stays active so the ghost can find it by name).
            s.Enabled = false;
            s.Color = pale;
            s.Size = new Vector3(1f, 0.012f, 1f);
            s.Offset = new Vector3(0f, 0.006f, 0f);
            if (p.IsArc)
            {
                s.Kind = ShapeKind.Arc;
                s.InnerRadius = p.Radius - DeviceWall / 2f;
                s.OuterRadius = p.Radius + DeviceWall / 2f;
                s.StartAngle = p.Start;
                s.SweepAngle = p.Sweep;
                s.Offset = new Vector3(p.Center.X, 0.006f, p.Center.Y);
            }
            else
            {
                s.Kind = ShapeKind.Prism;
                s.Points = p.Points;
            }
        }
    }

    private static SceneObject Child(Runtime rt, SceneObject parent, string name, string tag = "Untagged", int layer = LayerTable.Default)
    {
        var c = new SceneObject(rt, name, parent.Transform) { Tag = tag, Layer = layer };
        return c;
    }

    private static void BuildModel(Runtime rt, SceneObject go, IReadOnlyList<DevicePart> parts, Color color, Device.OperateType op, float yaw)
    {
        var model = Child(rt, go, "Model");
        foreach (var p in parts)
        {
            if (p.IsArc)
                PieceLook.Arc(model, p.Radius - DeviceWall / 2f, p.Radius + DeviceWall / 2f, p.Start, p.Sweep, DeviceHeight,
                    new Vector3(p.Center.X, DeviceHeight / 2f, p.Center.Y), color);
            else
                PieceLook.Prism(model, p.Points, DeviceHeight, new Vector3(0f, DeviceHeight / 2f, 0f), color);
        }
        if (op == Device.OperateType.Rotate) TurnMarker(model, PivotOnPiece(parts) ? DeviceHeight + 0.02f : FloorMarkerHeight);
        else SlideMarkers(model, parts, op, yaw);
    }

    /// <summary>How high a turn marker lying on open floor stands: below anything that stands there.</summary>
    public const float FloorMarkerHeight = 0.012f;

    /// <summary>
    /// A pivot with a curved arrow round it: this piece turns. It stands on the piece where the piece covers its
    /// pivot; where the pivot is open floor (the middle of a ring), what stands there may be a flag, so the
    /// marker lies flat on the floor, under it, and its arrow shows round it.
    /// </summary>
    private static void TurnMarker(SceneObject model, float top)
    {
        bool flat = top <= FloorMarkerHeight;
        PieceLook.Add(model, ShapeKind.Cylinder, new Vector3(0.2f, top, 0f), new Vector3(0f, top / 2f, 0f), LevelPalette.Marker);

        const float inner = 0.3f, outer = 0.37f, start = 40f, sweep = 250f;
        float thick = flat ? top : 0.05f, at = flat ? top / 2f : top;
        PieceLook.Arc(model, inner, outer, start, sweep, thick, new Vector3(0f, at, 0f), LevelPalette.Marker);

        // The arrow head at the end of the sweep, pointing on round the circle.
        var end = start + sweep;
        var mid = PlaneShapes.OnCircle(Vector2.Zero, (inner + outer) / 2f, end);
        var along = PlaneShapes.OnCircle(Vector2.Zero, 1f, end + 90f);
        var across = PlaneShapes.OnCircle(Vector2.Zero, 1f, end);
        PieceLook.Prism(model, new[] { mid + across * 0.12f, mid + along * 0.16f, mid - across * 0.12f }, thick, new Vector3(0f, at, 0f), LevelPalette.Marker);
    }

    /// <summary>Whether a part of the piece lies under its pivot, the origin of its own frame.</summary>
    public static bool PivotOnPiece(IReadOnlyList<DevicePart> parts)
    {
        foreach (var p in parts)
        {
            if (p.IsArc)
            {
                float d = p.Center.Length();
                if (MathF.Abs(d - p.Radius) > DeviceWall / 2f) continue;
                // On the rim's circle: the pivot is covered where the rim runs.
                if (d == 0f) return true;
                float yaw = MathF.Atan2(-p.Center.X, -p.Center.Y) * Euler.Rad2Deg;
                float from = ((yaw - p.Start) % 360f + 360f) % 360f;
                if (from <= p.Sweep) return true;
            }
            else if (InsideConvex(p.Points, Vector2.Zero)) return true;
        }
        return false;
    }

    private static bool InsideConvex(Vector2[] points, Vector2 q)
    {
        int sign = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            float cross = (b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X);
            int s = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Two arrow heads on the piece's sides along the world axis it slides on (a sliding piece never turns).</summary>
    private static void SlideMarkers(SceneObject model, IReadOnlyList<DevicePart> parts, Device.OperateType op, float yaw)
    {
        var world = op == Device.OperateType.Horizontal ? Vector2.UnitX : Vector2.UnitY;
        var axis = Turn(world, -yaw);
        var side = Turn(new Vector2(world.Y, world.X), -yaw);
        float reach = 0f;
        foreach (var p in parts)
            foreach (var q in PlaneShapes.Outline(p, DeviceWall)) reach = MathF.Max(reach, MathF.Abs(Vector2.Dot(q, axis)));
        foreach (var sign in new[] { -1f, 1f })
        {
            var baseCenter = axis * sign * (reach + 0.12f);
            var tip = axis * sign * (reach + 0.36f);
            PieceLook.Prism(model, new[] { baseCenter + side * 0.17f, tip, baseCenter - side * 0.17f }, 0.12f, new Vector3(0f, 0.06f, 0f), LevelPalette.ForOperation(op));
        }
    }

    /// <summary>A direction (x, z) turned by a yaw.</summary>
    private static Vector2 Turn(Vector2 v, float yaw)
    {
        var a = yaw * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(a) + v.Y * MathF.Sin(a), -v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }

    /// <summary>What the balls bounce off: each rim as a closed chain round its band, each polygon as itself.</summary>
    private static void BuildWalls(Runtime rt, SceneObject go, IReadOnlyList<DevicePart> parts)
    {
        var walls = Child(rt, go, "Walls", Device.DeviceTag);
        foreach (var p in parts)
        {
            if (p.IsArc)
            {
                var edge = walls.AddComponent<EdgeCollider>();
                edge.Points = PlaneShapes.Outline(p, DeviceWall);
                edge.Loop = true;
            }
            else walls.AddComponent<PolygonCollider>().Points = p.Points;
        }
        walls.AddComponent<ParticleCollider>();
    }

    /// <summary>Where a press picks the device up: its outline grown a little, in convex pieces.</summary>
    private static void BuildPick(Runtime rt, SceneObject go, IReadOnlyList<DevicePart> parts)
    {
        var pick = Child(rt, go, "Pick", Device.DeviceTag, GameLayers.Device);
        foreach (var p in parts)
        {
            var pieces = p.IsArc
                ? PlaneShapes.BandPieces(p.Center, p.Radius - DeviceWall / 2f - PickMargin, p.Radius + DeviceWall / 2f + PickMargin, p.Start, p.Sweep, TriggerStepDegrees)
                : new List<Vector2[]> { PlaneShapes.Grow(p.Points, PickMargin) };
            foreach (var piece in pieces)
            {
                var c = pick.AddComponent<PolygonCollider>();
                c.Points = piece;
                // A pick area senses and is found by the pointer; it never pushes anything.
                c.IsTrigger = true;
            }
        }
    }

    /// <summary>Boxes along the outline that sense other pieces; the controller turns them ahead of the device on a snap.</summary>
    private static void BuildTriggers(Runtime rt, SceneObject go, IReadOnlyList<DevicePart> parts)
    {
        var triggers = Child(rt, go, "Triggers", Device.DeviceTag);
        triggers.AddComponent<DeviceTriggers>();
        int n = 0;
        foreach (var p in parts)
        {
            if (p.IsArc)
            {
                int segments = PlaneShapes.Segments(p.Sweep, TriggerStepDegrees);
                float step = p.Sweep / segments;
                for (int i = 0; i < segments; i++)
                {
                    var mid = p.Start + step * (i + 0.5f);
                    var chord = 2f * (p.Radius + DeviceWall / 2f) * MathF.Sin(MathF.Abs(step) * MathF.PI / 360f);
                    var centre = PlaneShapes.OnCircle(p.Center, p.Radius * MathF.Cos(step * MathF.PI / 360f), mid);
                    Box(rt, triggers, n++, centre, mid, new Vector2(chord, DeviceWall));
                }
            }
            else if (p.IsRectangle)
            {
                var min = Vector2.Min(p.Points[0], p.Points[2]);
                var max = Vector2.Max(p.Points[0], p.Points[2]);
                Box(rt, triggers, n++, (min + max) / 2f, 0f, max - min);
            }
            else
            {
                var centroid = Vector2.Zero;
                foreach (var q in p.Points) centroid += q;
                centroid /= p.Points.Length;
                for (int i = 0; i < p.Points.Length; i++)
                {
                    var a = p.Points[i];
                    var b = p.Points[(i + 1) % p.Points.Length];
                    var d = b - a;
                    var mid = (a + b) / 2f;
                    mid += Vector2.Normalize(centroid - mid) * (DeviceWall / 2f);
                    var yaw = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
                    Box(rt, triggers, n++, mid, yaw, new Vector2(d.Length(), DeviceWall));
                }
            }
        }
    }

    private static void Box(Runtime rt, SceneObject parent, int index, Vector2 centre, float yaw, Vector2 size)
    {
        var t = Child(rt, parent, $"Trigger{index}", Device.DeviceTag);
        t.Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Y);
        t.Transform.LocalRotation = Euler.FromYaw(yaw);
        t.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A faint groove along a sliding device's axis, across the whole play area; it stays while the device moves.</summary>
    public static void BuildTrack(Runtime rt, DeviceData data, int index)
    {
        if (data.Operate == Device.OperateType.Rotate) return;
        var go = new SceneObject(rt, $"Track{index + 1}");
        bool alongX = data.Operate == Device.OperateType.Horizontal;
        go.Transform.Position = alongX
            ? new Vector3((PlayMinX + PlayMaxX) / 2f, 0f, data.Z)
            : new Vector3(data.X, 0f, (PlayMinZ + PlayMaxZ) / 2f);
        var size = alongX ? new Vector3(PlayMaxX - PlayMinX, 0.02f, 0.08f) : new Vector3(0.08f, 0.02f, PlayMaxZ - PlayMinZ);
        PieceLook.Add(go, ShapeKind.Box, size, new Vector3(0f, 0.01f, 0f), LevelPalette.Track);
    }
}
