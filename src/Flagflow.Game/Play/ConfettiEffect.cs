using System.Numerics;
using Flagflow.Engine;

namespace Flagflow.Game.Play;

/// <summary>
/// A burst of celebratory confetti in front of the camera. It animates on unscaled time, so it plays while
/// game time is frozen. The renderer reads <see cref="Pieces"/>.
/// </summary>
public sealed class ConfettiEffect : Component
{
    public struct Piece
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Spin;
        public float Angle;
        public float Life;
        public Color Color;
    }

    public int Count = 140;
    public float Lifetime = 2.6f;
    public float Speed = 9f;
    public Vector3 Gravity = new(0f, 0f, -7f);
    public Color[] Palette = { new(1f, 0.42f, 0.42f), new(1f, 0.83f, 0.3f), new(0.4f, 0.85f, 0.55f), new(0.35f, 0.65f, 1f), new(0.85f, 0.5f, 1f) };

    private Piece[] _pieces = Array.Empty<Piece>();
    public ReadOnlySpan<Piece> Pieces => _pieces;
    public bool IsPlaying { get; private set; }

    // Made with the level: the burst at a win then only refills them.
    protected override void OnStart() { if (_pieces.Length != Count) _pieces = new Piece[Count]; }

    public void Play()
    {
        var rng = Runtime.Random;
        // The same pieces each time: a burst at every win would otherwise be garbage.
        if (_pieces.Length != Count) _pieces = new Piece[Count];
        var origin = Transform.Position;
        for (int i = 0; i < Count; i++)
        {
            float angle = rng.Range(20f, 160f) * Euler.Deg2Rad;
            float speed = Speed * rng.Range(0.5f, 1.1f);
            _pieces[i] = new Piece
            {
                Position = origin + new Vector3(rng.Range(-4f, 4f), 0f, 0f),
                Velocity = new Vector3(MathF.Cos(angle) * speed, 0f, MathF.Sin(angle) * speed),
                Spin = rng.Range(-720f, 720f),
                Angle = rng.Range(0f, 360f),
                Life = Lifetime * rng.Range(0.7f, 1f),
                Color = Palette[i % Palette.Length],
            };
        }
        IsPlaying = true;
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        float dt = Runtime.Clock.UnscaledDeltaTime;
        bool alive = false;
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            if (p.Life <= 0) continue;
            p.Life -= dt;
            p.Velocity += Gravity * dt;
            p.Velocity *= 1f - 1.2f * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            alive |= p.Life > 0;
        }
        IsPlaying = alive;
    }
}
