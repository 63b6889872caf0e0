using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;

namespace Flagflow.Game;

/// <summary>Scenery: drifts from left to right across its parent for ever, each crossing with a new size, tilt, height and speed.</summary>
public sealed class Cloud : Component
{
    private const float Edge = 1000f;

    protected override void OnStart()
    {
        var rng = Runtime.Random;
        var x0 = Transform.LocalPosition.X;
        var crossing = rng.Range(15f, 30f);
        Tilt(rng.Range(-10f, 10f));
        Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.6f));
        // The first crossing goes on from where the scene put the cloud, at the speed of a whole crossing.
        Transform.TweenLocalX(Edge, crossing * (Edge - x0) / (2f * Edge)).SetEase(Ease.Linear).OnComplete(Float);
    }

    public void Float()
    {
        var rng = Runtime.Random;
        Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.6f));
        Tilt(rng.Range(-10f, 10f));
        Transform.LocalPosition = new Vector3(-Edge, rng.Range(-600f, 600f), 0f);
        Transform.TweenLocalX(Edge, rng.Range(15f, 30f)).SetEase(Ease.Linear).OnComplete(Float);
    }

    /// <summary>A tilt about the view axis. The sky the clouds drift in faces the camera, so that axis is the sky's own z.</summary>
    private void Tilt(float degrees) => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Euler.Deg2Rad);
}
