namespace Flagflow.Engine.Fluid;

/// <summary>The look of an emitter's balls. Each ball takes its look as it leaves the nozzle and keeps it.</summary>
public sealed class ParticleRenderer : Component
{
    public Color ParticleColor { get; set; } = Color.White;

    /// <summary>
    /// Packed looks (see <see cref="BallLooks"/>) that the stream runs through in order of emission, each held for
    /// <see cref="StreamRun"/> balls; null for every ball in <see cref="ParticleColor"/>.
    /// </summary>
    public uint[]? Stream { get; set; }

    /// <summary>Balls in a row that take the same entry of <see cref="Stream"/>.</summary>
    public int StreamRun { get; set; } = 1;

    /// <summary>The word the ball let out as number <paramref name="index"/> of its release carries.</summary>
    public uint PackedAt(int index)
    {
        if (Stream is not { Length: > 0 } stream) return FluidSystem.Pack(ParticleColor);
        return stream[index / Math.Max(1, StreamRun) % stream.Length];
    }
}
