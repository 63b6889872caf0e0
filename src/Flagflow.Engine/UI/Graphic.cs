namespace Flagflow.Engine.UI;

/// <summary>Something drawn on a canvas: a rectangle of Width x Height canvas units centred on its transform.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Multiplies <see cref="Color"/> when drawn: a look laid over the graphic's own colour (white leaves it as it is).</summary>
    public Color Tint = Color.White;
    public float Width = 100f;
    public float Height = 100f;
    /// <summary>Whether the pointer can hit this graphic (and is stopped by it).</summary>
    public bool PointerTarget = true;
}
