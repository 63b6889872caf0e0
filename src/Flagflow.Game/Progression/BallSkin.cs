using Flagflow.Engine;
using Flagflow.Engine.Fluid;

namespace Flagflow.Game.Progression;

/// <summary>One tone of a skin: a ball's colour and the finish over it.</summary>
public readonly record struct BallTone(Color Color, BallFinish Finish = BallFinish.Plain, Color Second = default);

/// <summary>
/// A look for every ball of every level. Most skins have one tone; a skin with several runs through them along
/// the stream, each held for <see cref="Run"/> balls in order of emission. <see cref="Milestone"/> names the level
/// whose first win gives the skin (it is then not for sale); <see cref="Price"/> is in coins.
/// </summary>
public sealed record BallSkin(string Name, int Price, BallTone[] Tones, int Run = 1, int Milestone = 0)
{
    /// <summary>The localization term of the skin's name.</summary>
    public string Term => "Skin" + Name;

    public bool ForSale => Milestone == 0 && Price > 0;

    /// <summary>The packed word of tone <paramref name="i"/> (see <see cref="BallLooks"/>).</summary>
    public uint Packed(BallLooks looks, int i)
    {
        var tone = Tones[i % Tones.Length];
        if (tone.Finish == BallFinish.Plain) return FluidSystem.Pack(tone.Color);
        return BallLooks.Pack(tone.Color, looks.CodeOf(tone.Finish, tone.Second));
    }

    /// <summary>Gives an emitter's balls this skin, chosen ball by ball as they leave it.</summary>
    public void ApplyTo(ParticleRenderer renderer, BallLooks looks)
    {
        renderer.ParticleColor = Tones[0].Color;
        renderer.StreamRun = Run;
        if (Tones.Length == 1 && Tones[0].Finish == BallFinish.Plain)
        {
            renderer.Stream = null;
            return;
        }
        var stream = new uint[Tones.Length];
        for (int i = 0; i < stream.Length; i++) stream[i] = Packed(looks, i);
        renderer.Stream = stream;
    }
}
