using System.Numerics;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Scenes;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.LevelCheck;

/// <summary>What a level object is, for the checker's overlap tests; the name is what a report shows.</summary>
public enum LevelObjectKind { Device, Wall, Border, Flag, Emitter, Mouth }

/// <summary>One object of a level laid out on the plane as convex pieces in world (x, z).</summary>
public sealed record LevelObject(LevelObjectKind Kind, int Index, string Name, IReadOnlyList<Vector2[]> Pieces);

/// <summary>
/// The outlines of everything a level file places, built from the same size table and shapes as the scene,
/// so the checker can tell when two things stand on each other before a single ball is played.
/// </summary>
public static class LevelShapes
{
    /// <summary>How far in front of an emitter's mouth nothing may stand: the stream needs room to leave.</summary>
    public const float MouthClearance = 0.8f;

    public static List<LevelObject> All(LevelData level)
    {
        var list = new List<LevelObject>();
        for (int i = 0; i < level.Devices.Count; i++) list.Add(Device(level.Devices[i], i));
        for (int i = 0; i < level.Walls.Count; i++) list.Add(Wall(LevelObjectKind.Wall, level.Walls[i], i));
        for (int i = 0; i < level.Borders.Count; i++) list.Add(Wall(LevelObjectKind.Border, level.Borders[i], i));
        for (int i = 0; i < level.Flags.Count; i++)
        {
            var f = level.Flags[i];
            list.Add(new LevelObject(LevelObjectKind.Flag, i, $"flag {i + 1}", new[] { Circle(new Vector2(f.X, f.Z), FlagBaseDiameter / 2f) }));
        }
        for (int i = 0; i < level.Emitters.Count; i++)
        {
            var e = level.Emitters[i];
            var at = new Vector2(e.X, e.Z);
            list.Add(new LevelObject(LevelObjectKind.Emitter, i, $"emitter {i + 1}",
                new[] { Place(Rect(-EmitterWidth / 2f, -EmitterLength, EmitterWidth / 2f, 0f), at, e.Yaw) }));
            // The mouth zone is a little narrower than the pipe, so a wall that guides the stream may run beside it.
            list.Add(new LevelObject(LevelObjectKind.Mouth, i, $"the mouth of emitter {i + 1}",
                new[] { Place(Rect(-EmitterWidth * 0.4f, 0.02f, EmitterWidth * 0.4f, MouthClearance), at, e.Yaw) }));
        }
        return list;
    }

    public static LevelObject Device(DeviceData d, int index, float margin = 0f)
    {
        var pieces = new List<Vector2[]>();
        foreach (var part in DeviceShapes.Parts(d.Type))
        {
            if (part.IsArc)
                foreach (var piece in PlaneShapes.BandPieces(part.Center, part.Radius - DeviceWall / 2f - margin, part.Radius + DeviceWall / 2f + margin, part.Start, part.Sweep, ArcStepDegrees))
                    pieces.Add(Place(piece, new Vector2(d.X, d.Z), d.Yaw));
            else
                pieces.Add(Place(margin > 0f ? PlaneShapes.Grow(part.Points, margin) : part.Points, new Vector2(d.X, d.Z), d.Yaw));
        }
        return new LevelObject(LevelObjectKind.Device, index, $"device {index + 1} ({d.Type})", pieces);
    }

    public static LevelObject Wall(LevelObjectKind kind, WallData w, int index)
    {
        var at = new Vector2(w.X, w.Z);
        var pieces = w.Shape switch
        {
            WallShape.Box => new List<Vector2[]> { Place(Rect(-w.Width / 2f, -w.Depth / 2f, w.Width / 2f, w.Depth / 2f), at, w.Yaw) },
            WallShape.Circle => new List<Vector2[]> { Circle(at, w.Radius) },
            WallShape.Polygon => new List<Vector2[]> { Place(w.Points.Select(p => new Vector2(p.X, p.Z)).ToArray(), at, w.Yaw) },
            _ => PlaneShapes.BandPieces(Vector2.Zero, w.Radius - w.Depth / 2f, w.Radius + w.Depth / 2f, -w.Sweep / 2f, w.Sweep, ArcStepDegrees)
                .Select(p => Place(p, at, w.Yaw)).ToList(),
        };
        var word = kind == LevelObjectKind.Border ? "border" : "wall";
        return new LevelObject(kind, index, $"{word} {index + 1} ({w.Shape})", pieces);
    }

    /// <summary>Turns local (x, z) by the yaw (+z towards +x) and moves it to <paramref name="at"/>.</summary>
    public static Vector2[] Place(IReadOnlyList<Vector2> local, Vector2 at, float yaw)
    {
        var a = yaw * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var r = new Vector2[local.Count];
        for (int i = 0; i < local.Count; i++)
        {
            var p = local[i];
            r[i] = at + new Vector2(p.X * c + p.Y * s, -p.X * s + p.Y * c);
        }
        return r;
    }

    private static Vector2[] Rect(float x0, float z0, float x1, float z1) =>
        new[] { new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1) };

    private static Vector2[] Circle(Vector2 at, float radius)
    {
        const int n = 20;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = PlaneShapes.OnCircle(at, radius, 360f * i / n);
        return pts;
    }

    /// <summary>Whether two objects share more than a sliver (<paramref name="tolerance"/>) of ground.</summary>
    public static bool Overlap(LevelObject a, LevelObject b, float tolerance = 0.02f)
    {
        foreach (var p in a.Pieces)
            foreach (var q in b.Pieces)
                if (ConvexOverlap(p, q, tolerance)) return true;
        return false;
    }

    /// <summary>Separating axes: two convex outlines overlap when no edge direction of either keeps them apart.</summary>
    public static bool ConvexOverlap(Vector2[] a, Vector2[] b, float tolerance)
    {
        return !Separated(a, b, tolerance) && !Separated(b, a, tolerance);

        static bool Separated(Vector2[] p, Vector2[] q, float tol)
        {
            for (int i = 0; i < p.Length; i++)
            {
                var edge = p[(i + 1) % p.Length] - p[i];
                if (edge.LengthSquared() < 1e-12f) continue;
                var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                float minP = float.MaxValue, maxP = float.MinValue, minQ = float.MaxValue, maxQ = float.MinValue;
                foreach (var v in p) { var d = Vector2.Dot(v, axis); minP = MathF.Min(minP, d); maxP = MathF.Max(maxP, d); }
                foreach (var v in q) { var d = Vector2.Dot(v, axis); minQ = MathF.Min(minQ, d); maxQ = MathF.Max(maxQ, d); }
                if (maxP - minQ <= tol || maxQ - minP <= tol) return true;
            }
            return false;
        }
    }

    /// <summary>Whether every corner of the object lies inside the frame of walls.</summary>
    public static bool InsidePlayArea(LevelObject o, float tolerance = 0.01f)
    {
        foreach (var piece in o.Pieces)
            foreach (var v in piece)
                if (v.X < PlayMinX - tolerance || v.X > PlayMaxX + tolerance || v.Y < PlayMinZ - tolerance || v.Y > PlayMaxZ + tolerance)
                    return false;
        return true;
    }
}
