namespace Flagflow.Engine.Fluid;

/// <summary>The colour an emitter gives its balls; the renderer reads positions from the fluid itself.</summary>
public sealed class ParticleRenderer : Component
{
    public Color particleColor = Color.White;
}
