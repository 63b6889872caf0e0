using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Levels;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>What walls and borders share: their place on the plane, their colliders and their raised look, from one <see cref="WallData"/>.</summary>
public static class WallOutline
{
    public static SceneObject Place(Runtime rt, string name, WallData wall)
    {
        var go = new SceneObject(rt, name);
        go.Transform.Position = new Vector3(wall.X, 0f, wall.Z);
        go.Transform.Rotation = Euler.FromYaw(wall.Yaw);
        return go;
    }

    private static Vector2[] Points(WallData wall) => wall.Points.Select(p => new Vector2(p.X, p.Z)).ToArray();

    /// <summary>An arc wall is a rim of <see cref="WallData.Depth"/> round its centre, its sweep centred on the object's +z.</summary>
    private static (float Inner, float Outer, float Start) ArcBand(WallData wall) => (wall.Radius - wall.Depth / 2f, wall.Radius + wall.Depth / 2f, -wall.Sweep / 2f);

    /// <summary>The colliders; a <paramref name="solidArc"/> is made of solid pieces (a dynamic body needs area for its mass), else a closed edge.</summary>
    public static void AddColliders(SceneObject go, WallData wall, bool solidArc)
    {
        switch (wall.Shape)
        {
            case WallShape.Box:
                go.AddComponent<BoxCollider>().Size = new Vector2(wall.Width, wall.Depth);
                break;
            case WallShape.Circle:
                go.AddComponent<CircleCollider>().Radius = wall.Radius;
                break;
            case WallShape.Polygon:
                go.AddComponent<PolygonCollider>().Points = Points(wall);
                break;
            case WallShape.Arc:
            {
                var (inner, outer, start) = ArcBand(wall);
                if (solidArc)
                    foreach (var piece in PlaneShapes.BandPieces(Vector2.Zero, inner, outer, start, wall.Sweep, TriggerStepDegrees))
                        go.AddComponent<PolygonCollider>().Points = piece;
                else
                {
                    var edge = go.AddComponent<EdgeCollider>();
                    edge.Points = PlaneShapes.BandOutline(Vector2.Zero, inner, outer, start, wall.Sweep, ArcStepDegrees);
                    edge.Loop = true;
                }
                break;
            }
        }
    }

    public static ShapeRenderer AddLook(SceneObject go, WallData wall, Color color)
    {
        var lift = new Vector3(0f, WallHeight / 2f, 0f);
        switch (wall.Shape)
        {
            case WallShape.Box: return PieceLook.Add(go, ShapeKind.Box, new Vector3(wall.Width, WallHeight, wall.Depth), lift, color);
            case WallShape.Circle: return PieceLook.Add(go, ShapeKind.Cylinder, new Vector3(2f * wall.Radius, WallHeight, 0f), lift, color);
            case WallShape.Polygon: return PieceLook.Prism(go, Points(wall), WallHeight, lift, color);
            default:
            {
                var (inner, outer, start) = ArcBand(wall);
                return PieceLook.Arc(go, inner, outer, start, wall.Sweep, WallHeight, lift, color);
            }
        }
    }
}
