using System.Numerics;
using Flagflow.Engine;

namespace Flagflow.Game.Play;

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
        _speed = 2f * Edge / crossing;
        if (x0 >= Edge) { Float(); _restarted = true; }
    }

    // A crossing begun in OnStart starts moving on the next frame, not the one that placed it.
    private bool _restarted;

    // Moved by hand rather than by a tween per crossing: a cloud drifts for ever and must leave no garbage behind.
    private float _speed;

    protected override void OnUpdate()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (_restarted) { _restarted = false; return; }
        if (dt <= 0f) return;
        var p = Transform.LocalPosition;
        float x = MathF.Min(Edge, p.X + _speed * dt);
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        if (x >= Edge) Float();
    }

    public void Float()
    {
        var rng = Runtime.Random;
        Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.6f));
        Tilt(rng.Range(-10f, 10f));
        Transform.LocalPosition = new Vector3(-Edge, rng.Range(-600f, 600f), 0f);
        _speed = 2f * Edge / rng.Range(15f, 30f);
    }

    /// <summary>A tilt about the view axis. The sky the clouds drift in faces the camera, so that axis is the sky's own z.</summary>
    private void Tilt(float degrees) => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Euler.Deg2Rad);
}
