using Flagflow.Engine;
using Flagflow.Engine.Physics;

namespace Flagflow.Game.Play;

/// <summary>A body that must not be touched: the first time it is found moving, the level fails.</summary>
public sealed class Boder : Component
{
    public Rigidbody boderRid = null!;

    protected override void OnStart()
    {
        boderRid = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Border '{Object.Name}' has no rigid body.");
    }

    protected override void OnUpdate()
    {
        var game = Game.instance;
        if (game is null || game.isFail) return;
        if (!BodyMotion.Moves(boderRid.Velocity)) return;
        game.isFail = true;
        game.GetPlayResultInAdvance();
    }
}
