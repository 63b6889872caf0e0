using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Play;

/// <summary>
/// Paper streamers falling over a panel on unscaled time (a finished level has stopped game time): the pieces
/// are the object's children, each falling, drifting and turning at its own pace, and coming back in at the top.
/// </summary>
public sealed class Celebration : Component
{
    public float height = 1920f;
    public float width = 1080f;

    private float _time;
    private readonly List<(Transform piece, float x, float speed, float phase, float spin)> _pieces = new();

    protected override void OnStart()
    {
        var rng = Runtime.Random;
        foreach (var child in Transform.Children)
            _pieces.Add((child, rng.Range(-0.5f, 0.5f) * width, rng.Range(160f, 320f), rng.Range(0f, height), rng.Range(-240f, 240f)));
        Step(0f);
    }

    protected override void OnUpdate() => Step(Runtime.Clock.UnscaledDeltaTime);

    private void Step(float dt)
    {
        _time += dt;
        foreach (var (piece, x, speed, phase, spin) in _pieces)
        {
            float fall = (_time * speed + phase) % height;
            float drift = 40f * MathF.Sin(_time * 1.7f + phase);
            piece.LocalPosition = new Vector3(x + drift, height * 0.5f - fall, 0f);
            piece.LocalEulerAngles = new Vector3(0f, 0f, _time * spin + phase);
        }
    }
}
