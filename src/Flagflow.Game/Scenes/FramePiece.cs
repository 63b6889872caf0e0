/*
 * Builds four boxes just outside the play area's limits, each with a collider for bodies, one for
 * particles and a visible box, and all tagged as devices.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>Walls round the play area. They count as pieces, so a device run into them goes back.</summary>
public static class FramePiece
{
    public static void Build(Runtime rt)
    {
        const float t = FrameThickness;
        float w = PlayMaxX - PlayMinX, d = PlayMaxZ - PlayMinZ;
        float cx = (PlayMinX + PlayMaxX) / 2f, cz = (PlayMinZ + PlayMaxZ) / 2f;
        var frame = new SceneObject(rt, "Frame");
        // Each centre lies half a thickness outside its limit, so the inner face falls exactly on
        // the limit. The side walls are 2t longer than the play area to fill the corners, which
        // Bottom and Top, only w wide, leave open.
        Rect(rt, frame, "Left", PlayMinX - t / 2f, cz, t, d + 2f * t);
        Rect(rt, frame, "Right", PlayMaxX + t / 2f, cz, t, d + 2f * t);
        Rect(rt, frame, "Bottom", cx, PlayMinZ - t / 2f, w, t);
        Rect(rt, frame, "Top", cx, PlayMaxZ + t / 2f, w, t);
    }

    private static void Rect(Runtime rt, SceneObject parent, string name, float x, float z, float w, float d)
    {
        var go = new SceneObject(rt, name, parent.Transform) { Tag = Device.DeviceTag };
        go.Transform.Position = new Vector3(x, 0f, z);
        go.AddComponent<BoxCollider>().Size = new Vector2(w, d);
        go.AddComponent<ParticleCollider>();
        PieceLook.Add(go, ShapeKind.Box, new Vector3(w, WallHeight, d), new Vector3(0f, WallHeight / 2f, 0f), LevelPalette.Frame);
    }
}
