using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The sky under the board: a frame that faces the camera, in which clouds cross from x = -1000 to 1000.
/// It sits well below the plane, so clouds pass behind everything and drift slower than the balls.
/// </summary>
public static class SkyPiece
{
    public static void Build(Runtime rt, int clouds)
    {
        var sky = new SceneObject(rt, "Sky");
        sky.Transform.Position = new Vector3(0f, -5f, CameraZ);
        sky.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        sky.Transform.LocalScale = new Vector3(0.0068f);
        for (int i = 0; i < clouds; i++)
        {
            var cloud = new SceneObject(rt, $"Cloud{i + 1}", sky.Transform);
            // Spread evenly across and up the sky; the clouds then take their own sizes and speeds.
            float x = -1000f + 2000f * (i + 0.5f) / clouds;
            float h = -560f + 1120f * ((i * 0.618f) % 1f);
            cloud.Transform.LocalPosition = new Vector3(x, h, 0f);
            Puffs(rt, cloud, i);
            cloud.AddComponent<Cloud>();
        }
    }

    private static void Puffs(Runtime rt, SceneObject cloud, int seed)
    {
        (float X, float Y, float D)[] shape =
        {
            (-70f, -8f, 85f), (-15f, 15f, 120f), (50f, 0f, 100f), (8f, -25f, 105f), (95f, -22f, 65f),
        };
        var look = new SceneObject(rt, "Puffs", cloud.Transform);
        // Every other cloud is the mirror image, so the sky does not repeat one outline.
        float mirror = seed % 2 == 1 ? -1f : 1f;
        foreach (var (x, y, d) in shape)
            PieceLook.Add(look, ShapeKind.Sphere, new Vector3(d), new Vector3(x * mirror, y, 0f), LevelPalette.Cloud);
    }
}
