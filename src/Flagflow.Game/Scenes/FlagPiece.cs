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
        PieceLook.Prism(new SceneObject(rt, "Cloth", model.Transform),
            new[] { new Vector2(0f, 0.04f), new Vector2(0.62f, -0.2f), new Vector2(0f, -0.44f) },
            0.05f, new Vector3(0.03f, FlagPoleHeight - 0.05f, 0.2f), LevelPalette.FlagCloth);
        go.AddComponent<Flag>().flagModel = model;
    }
}
