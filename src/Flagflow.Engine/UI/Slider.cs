namespace Flagflow.Engine.UI;

/// <summary>A horizontal bar with a value in 0..1.</summary>
public sealed class Slider : Graphic
{
    public Slider() { PointerTarget = false; }
    private float _value;
    public float Value { get => _value; set => _value = Math.Clamp(value, 0f, 1f); }
    public Color FillColor = new(0.4f, 0.8f, 0.5f);
}
