using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Scenes;

/// <summary>The shapes that give the level's pieces their look: one call per shape, its size, lift and colour.</summary>
public static class PieceLook
{
    public static ShapeRenderer Add(SceneObject go, ShapeKind kind, Vector3 size, Vector3 offset, Color color)
    {
        var s = go.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Offset = offset;
        s.Color = color;
        return s;
    }

    /// <summary>A flat outline (x, z) raised to <paramref name="height"/>.</summary>
    public static ShapeRenderer Prism(SceneObject go, Vector2[] points, float height, Vector3 offset, Color color)
    {
        var s = Add(go, ShapeKind.Prism, new Vector3(1f, height, 1f), offset, color);
        s.Points = points;
        return s;
    }

    /// <summary>A rim between two radii over a sweep (degrees, in the yaw sense), raised to <paramref name="height"/>.</summary>
    public static ShapeRenderer Arc(SceneObject go, float inner, float outer, float start, float sweep, float height, Vector3 offset, Color color)
    {
        var s = Add(go, ShapeKind.Arc, new Vector3(1f, height, 1f), offset, color);
        s.InnerRadius = inner;
        s.OuterRadius = outer;
        s.StartAngle = start;
        s.SweepAngle = sweep;
        return s;
    }
}
