using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>A target: a light body the balls can push, a base plate, and the pole with its flag that grows and vanishes on a hit.</summary>
public static class FlagPiece
{
    public const float FlagMass = 0.3f;
    private const float ClothLength = 0.62f;

    /// <summary>
    /// Whether a flag at <paramref name="x"/> can fly its cloth to +x: the cloth's tip, high up by the pole's top,
    /// is seen from the camera further out than it stands, and must still be seen clear of the play area's wall.
    /// </summary>
    internal static bool ClothFitsRight(float x)
    {
        float tipHeight = 0.14f + FlagPoleHeight;
        return (x + 0.03f + ClothLength) * CameraHeight / (CameraHeight - tipHeight) <= PlayMaxX - 0.1f;
    }

    public static void Build(Runtime rt, PlaceData place, int index)
    {
        var go = new SceneObject(rt, $"Flag{index + 1}") { Tag = Flag.FlagTag };
        go.Transform.Position = new Vector3(place.X, 0f, place.Z);
        PieceBody.AddFree(go, FlagMass).FreezeRotation = true;
        go.AddComponent<CircleCollider>().Radius = FlagBaseDiameter / 2f;
        go.AddComponent<ParticleCollider>();
        go.AddComponent<ParticleBodyLink>();

        PieceLook.Add(go, ShapeKind.Cylinder, new Vector3(FlagBaseDiameter, 0.14f, 0f), new Vector3(0f, 0.07f, 0f), LevelPalette.FlagBase);
        PieceLook.Arc(go, FlagBaseDiameter / 2f - 0.06f, FlagBaseDiameter / 2f, 0f, 360f, 0.02f, new Vector3(0f, 0.15f, 0f), LevelPalette.FlagCloth);

        var model = new SceneObject(rt, "FlagModel", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        PieceLook.Add(new SceneObject(rt, "Pole", model.Transform), ShapeKind.Cylinder,
            new Vector3(0.06f, FlagPoleHeight, 0f), new Vector3(0f, FlagPoleHeight / 2f, 0f), LevelPalette.FlagPole);
        // The cloth flies to +x, unless seen from the camera it would then reach over the board's frame.
        float side = ClothFitsRight(place.X) ? 1f : -1f;
        var cloth = side > 0f
            ? new[] { new Vector2(0f, 0.04f), new Vector2(ClothLength, -0.2f), new Vector2(0f, -0.44f) }
            : new[] { new Vector2(0f, 0.04f), new Vector2(0f, -0.44f), new Vector2(-ClothLength, -0.2f) };
        PieceLook.Prism(new SceneObject(rt, "Cloth", model.Transform), cloth,
            0.05f, new Vector3(0.03f * side, FlagPoleHeight - 0.05f, 0.2f), LevelPalette.FlagCloth);
        go.AddComponent<Flag>().flagModel = model;
    }
}
