namespace Flagflow.Engine.UI;

public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rect;
    public float CornerRadius = 24f;
    /// <summary>Name of a sprite the renderer knows, for <see cref="ImageShape.Sprite"/>.</summary>
    public string? Sprite;
    /// <summary>A second colour for a vertical gradient (top is <see cref="Graphic.Color"/>); null for flat.</summary>
    public Color? GradientBottom;
}
