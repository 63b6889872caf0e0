using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Tweening;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Play;

/// <summary>A target: once play is on, the flag's body found moving counts as a hit.</summary>
public sealed class Flag : Component
{
    public const string FlagTag = "Flag";

    public Rigidbody flagRig = null!;
    public SceneObject flagModel = null!;

    protected override void OnStart()
    {
        _shrinkModel = ShrinkModel;
        flagRig = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Flag '{Object.Name}' has no rigid body.");
    }

    protected override void OnUpdate()
    {
        var game = Game.instance;
        if (game is null || !game.isPlay) return;
        if (!BodyMotion.Moves(flagRig.Velocity)) return;
        // In a method of its own: the tween's closure would otherwise be allocated on every frame's call.
        Hit(game);
    }

    private Action _shrinkModel = null!;

    private void ShrinkModel() => flagModel.Transform.TweenScale(0f, 0.2f).SetEase(Ease.Linear);

    private void Hit(Game game)
    {
        game.curFlagNum++;
        // Balls must neither bounce off nor push a flag that has already counted.
        SceneObject.Destroy(GetComponent<ParticleCollider>());
        SceneObject.Destroy(GetComponent<ParticleBodyLink>());
        flagRig.Velocity = Vector3.Zero;
        var model = flagModel.Transform;
        model.TweenScale(4f, 0.4f).SetEase(Ease.Linear).OnComplete(_shrinkModel);
        if (game.curFlagNum >= game.tarFlagNum) game.GetPlayResultInAdvance();
        // The total and the flag task: one write.
        using (DataManager.BeginAction())
        {
            DataManager.CountFlag();
            Task.instance?.FlagEvent();
        }
        AudioManager.instance.PlayFlagSound();
    }
}
