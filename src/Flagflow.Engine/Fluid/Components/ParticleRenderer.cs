namespace Flagflow.Engine.Fluid;

/// <summary>The look of an emitter's balls. Each ball takes the colour as it leaves the nozzle and keeps it.</summary>
public sealed class ParticleRenderer : Component
{
    public Color ParticleColor { get; set; } = Color.White;
}
