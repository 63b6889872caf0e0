using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Scenes;

/// <summary>Builds a level scene from its level file: camera, scenery, pieces, the level flow, the controller and its panels.</summary>
public static class LevelScene
{
    public static void Build(Runtime rt, LevelData level)
    {
        var world = PhysicsWorld.Of(rt);
        world.Gravity = new Vector2(level.Gravity.X, level.Gravity.Z);
        // Balls that leave the board are gone for good; nothing out there can bring them back.
        var fluid = FluidSystem.Of(rt);
        fluid.SetKillBounds(-LevelSizes.BoardWidth, -LevelSizes.BoardDepth, LevelSizes.BoardWidth, LevelSizes.BoardDepth);
        // Balls that flow like a liquid of beads: no shear damping to hold a heap, and a third pass with a firmer stack
        // bias so that deep piles still come to rest. The balls' own viscosity of 0.5 (materials/BallEmitterMaterial)
        // damps the slosh. The setting is the levels'; the engine keeps its defaults, whose numbers are pinned.
        fluid.Solver.ShearDamping = 0f;
        fluid.Solver.Iterations = 3;
        fluid.Solver.StackBias = 0.95f;

        var cameraGo = new SceneObject(rt, "GameCamera");
        cameraGo.Transform.Position = new Vector3(0f, LevelSizes.CameraHeight, LevelSizes.CameraZ);
        // Looking straight down with +z up the screen and +x to the right.
        cameraGo.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var cam = cameraGo.AddComponent<Camera>();
        cam.Background = LevelPalette.Sky;

        SkyPiece.Build(rt, level.Clouds);
        FramePiece.Build(rt);
        for (int i = 0; i < level.Walls.Count; i++) WallPiece.Build(rt, level.Walls[i], i);
        for (int i = 0; i < level.Devices.Count; i++) DeviceBuilder.BuildTrack(rt, level.Devices[i], i);
        DragSurfacePiece.Build(rt);
        for (int i = 0; i < level.Emitters.Count; i++) EmitterPiece.Build(rt, level.Emitters[i], i);
        for (int i = 0; i < level.Flags.Count; i++) FlagPiece.Build(rt, level.Flags[i], i);
        for (int i = 0; i < level.Borders.Count; i++) BorderPiece.Build(rt, level.Borders[i], i);
        for (int i = 0; i < level.Devices.Count; i++) DeviceBuilder.Build(rt, level.Devices[i], i);

        var ribbon = new SceneObject(rt, "RibbonEffect");
        ribbon.Transform.Position = new Vector3(0f, 1f, LevelSizes.PlayMinZ);
        var confetti = ribbon.AddComponent<ConfettiEffect>();

        var gameGo = new SceneObject(rt, "Game");
        var game = gameGo.AddComponent<Game>();
        game.ribbonEffect = confetti;
        game.gameCamera = cam;
        var emitters = gameGo.AddComponent<EmitterManager>();
        emitters.ballNum = level.BallNum;
        emitters.resultWaitTime = level.ResultWaitTime;
        var controller = new SceneObject(rt, "GameControler");
        controller.AddComponent<GameControler>();
        controller.AddComponent<SnapGhost>();

        LevelUi.Build(rt, game, level);
        if (level.Hint is { } hint) NoviceHint.Build(rt, hint);
    }

    /// <summary>Where a point of the level plane appears on the reference canvas (1920 units high, origin at the centre).</summary>
    public static Vector2 CanvasPoint(float x, float z)
    {
        var perUnit = 960f / (LevelSizes.CameraHeight * MathF.Tan(LevelSizes.CameraFieldOfView * 0.5f * Euler.Deg2Rad));
        return new Vector2(x, z - LevelSizes.CameraZ) * perUnit;
    }
}
