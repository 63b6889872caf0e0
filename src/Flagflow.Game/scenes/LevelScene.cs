/*
 * Builds the fixed parts of a level out of scene objects: a camera looking down, the board, one
 * flag per entry in the level data, the ribbon effect and the object that runs the game. Objects
 * join the scene through the runtime given to their constructor, so Build returns nothing. The
 * level's values are copied onto the emitter manager, and the panels come last because LevelUi
 * needs the Game component.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.UI;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Scenes;

/// <summary>Builds a level scene from its level file: camera, scenery, pieces, the level flow and its panels.</summary>
public static class LevelScene
{
    public static void Build(Runtime rt, LevelData level)
    {
        var cameraGo = new SceneObject(rt, "GameCamera");
        cameraGo.Transform.Position = new Vector3(0f, LevelSizes.CameraHeight, LevelSizes.CameraZ);
        // Looking straight down with +z up the screen and +x to the right.
        cameraGo.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var cam = cameraGo.AddComponent<Camera>();
        cam.Background = Color.FromHex("#F4EBDD");

        BuildBoard(rt);
        foreach (var (f, i) in level.Flags.Select((f, i) => (f, i))) BuildFlag(rt, f, i);

        var ribbon = new SceneObject(rt, "RibbonEffect");
        // With +z up the screen, z = -16 / 2 = -8 is the bottom edge of the board.
        ribbon.Transform.Position = new Vector3(0f, 1f, -LevelSizes.BoardDepth / 2f);
        ribbon.AddComponent<ParticleEffect>();

        var gameGo = new SceneObject(rt, "Game");
        var game = gameGo.AddComponent<Game>();
        var emitters = gameGo.AddComponent<EmitterManager>();
        emitters.ballNum = level.BallNum;
        emitters.resultWaitTime = level.ResultWaitTime;

        LevelUi.Build(rt, game, level);
    }

    /// <summary>The table the level sits on and its rim.</summary>
    private static void BuildBoard(Runtime rt)
    {
        var board = new SceneObject(rt, "Board");
        var top = board.AddComponent<ShapeRenderer>();
        top.Kind = ShapeKind.Box;
        top.Size = new Vector3(LevelSizes.BoardWidth, 0.2f, LevelSizes.BoardDepth);
        // Half the 0.2 thickness down, so the table's top face lies at y = 0, the height the flags
        // are placed at.
        top.Offset = new Vector3(0f, -0.1f, 0f);
        top.Color = Color.FromHex("#FBF6EE");
    }

    private static void BuildFlag(Runtime rt, PlaceData f, int index)
    {
        // The index counts from zero and the names from one: the first flag is "Flag1".
        var go = new SceneObject(rt, $"Flag{index + 1}") { Tag = "Flag" };
        go.Transform.Position = new Vector3(f.X, 0f, f.Z);
        var basePlate = go.AddComponent<ShapeRenderer>();
        basePlate.Kind = ShapeKind.Cylinder;
        basePlate.Size = new Vector3(LevelSizes.FlagBaseDiameter, 0.12f, 0f);
        basePlate.Color = Color.FromHex("#C9B79C");
        // Pole and cloth hang under their own node while the base plate sits on the flag itself,
        // so moving or turning the model leaves the plate where it is.
        var model = new SceneObject(rt, "FlagModel", go.Transform);
        var pole = new SceneObject(rt, "Pole", model.Transform).AddComponent<ShapeRenderer>();
        pole.Kind = ShapeKind.Cylinder;
        pole.Size = new Vector3(0.06f, 0.9f, 0f);
        pole.Offset = new Vector3(0f, 0.45f, 0f);
        pole.Color = Color.FromHex("#6B5B4B");
        var cloth = new SceneObject(rt, "Cloth", model.Transform).AddComponent<ShapeRenderer>();
        cloth.Kind = ShapeKind.Prism;
        cloth.Points = new[] { new Vector2(0f, 0.05f), new Vector2(0.42f, -0.1f), new Vector2(0f, -0.25f) };
        cloth.Size = new Vector3(1f, 0.05f, 1f);
        // 0.03 is half the pole's 0.06 diameter, so the cloth starts at the pole's surface; 0.85
        // keeps it just below the pole's top at 0.9.
        cloth.Offset = new Vector3(0.03f, 0.85f, 0f);
        cloth.Color = Color.FromHex("#FF6B57");
    }
}
