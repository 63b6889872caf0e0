using Flagflow.Engine;
using Flagflow.Engine.Physics;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Scenes;

/// <summary>The body of a piece the balls may push (flags and borders): free, weightless in the plane, damped.</summary>
public static class PieceBody
{
    /// <summary>Flags and borders slow down on their own once the balls stop pushing.</summary>
    public const float BodyDamping = 2f;

    /// <summary>They feel no gravity and rest exactly until balls or a device push them.</summary>
    public static Rigidbody AddFree(SceneObject go, float mass)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Kind = BodyKind.Dynamic;
        body.GravityScale = 0f;
        body.Mass = mass;
        body.LinearDamping = BodyDamping;
        body.AngularDamping = BodyDamping;
        return body;
    }
}
