using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Animation;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>
/// A ball emitter: a pipe whose mouth is at the object and points along its forward, a lid that opens on
/// play, and the fluid's emitter and renderer. The pipe counts as a piece, so devices cannot be put over it.
/// </summary>
public static class EmitterPiece
{
    public static void Build(Runtime rt, EmitterData data, int index)
    {
        var go = new SceneObject(rt, $"Emitter{index + 1}") { Tag = EmitterManager.EmitterTag };
        go.Transform.Position = new Vector3(data.X, 0f, data.Z);
        go.Transform.Rotation = Euler.FromYaw(data.Yaw);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.NozzleWidth = NozzleBalls;
        go.AddComponent<ParticleRenderer>();
        go.AddComponent<BallEmitter>();

        var pipe = new SceneObject(rt, "Pipe", go.Transform) { Tag = Device.DeviceTag };
        pipe.Transform.LocalPosition = new Vector3(0f, 0f, -EmitterLength / 2f);
        pipe.AddComponent<BoxCollider>().Size = new Vector2(EmitterWidth, EmitterLength);
        PieceLook.Add(pipe, ShapeKind.Box, new Vector3(EmitterWidth, 0.5f, EmitterLength), new Vector3(0f, 0.25f, 0f), LevelPalette.Emitter);
        PieceLook.Add(pipe, ShapeKind.Box, new Vector3(EmitterWidth * 0.62f, 0.04f, EmitterLength * 0.8f), new Vector3(0f, 0.52f, 0.04f), Color.FromHex("#1F2738"));

        // Two halves of a lid over the mouth slide apart when the emitter opens.
        var lid = new SceneObject(rt, "Lid", go.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.1f);
        var left = new SceneObject(rt, "LidLeft", lid.Transform);
        var right = new SceneObject(rt, "LidRight", lid.Transform);
        foreach (var half in new[] { left, right })
            PieceLook.Add(half, ShapeKind.Box, new Vector3(EmitterWidth * 0.5f, 0.08f, 0.34f), Vector3.Zero, LevelPalette.EmitterLid);
        var animator = lid.AddComponent<Animator>();
        const float w = EmitterWidth * 0.25f;
        animator.AddState(new AnimatorState("Open", 0.4f, t =>
        {
            var e = 1f - (1f - t) * (1f - t);
            left.Transform.LocalPosition = new Vector3(-w - e * 0.3f, 0f, 0f);
            right.Transform.LocalPosition = new Vector3(w + e * 0.3f, 0f, 0f);
        }), isDefault: true);
        // Closed until play: the level opens it.
        animator.Enabled = false;
    }
}
