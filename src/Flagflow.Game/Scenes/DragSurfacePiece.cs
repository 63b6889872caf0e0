/*
 * Adds a single trigger box, three boards wide and two deep, centred at x 0 and the camera's z,
 * which leaves room for drags that stray past the board's sides.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Game.Core;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>The pointer's drag ray meets this surface (layer 10) anywhere over the board.</summary>
public static class DragSurfacePiece
{
    public static void Build(Runtime rt)
    {
        var go = new SceneObject(rt, "DragCheck") { Layer = GameLayers.DragCheck };
        go.Transform.Position = new Vector3(0f, 0f, CameraZ);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(BoardWidth * 3f, BoardDepth * 2f);
        box.IsTrigger = true;
    }
}
