namespace Flagflow.Engine.UI;

/// <summary>Something drawn on a canvas: a rectangle of Width x Height canvas units centred on its transform.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public float Width = 100f;
    public float Height = 100f;
    /// <summary>Whether the pointer can hit this graphic (and is stopped by it).</summary>
    public bool PointerTarget = true;
}

public enum ImageShape { Rect, Rounded, Circle, Sprite }

public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rect;
    public float CornerRadius = 24f;
    /// <summary>Name of a sprite the renderer knows, for <see cref="ImageShape.Sprite"/>.</summary>
    public string? Sprite;
    /// <summary>A second colour for a vertical gradient (top is <see cref="Graphic.Color"/>); null for flat.</summary>
    public Color? GradientBottom;
}

public enum TextAlign { Center, Left, Right }

public sealed class Text : Graphic
{
    public Text() { PointerTarget = false; }
    public string Content = "";
    public float FontSize = 48f;
    /// <summary>
    /// The smallest size the text may shrink to when it does not fit its box at <see cref="FontSize"/>; 0 allows
    /// down to <see cref="DefaultShrink"/> of it. Set it to FontSize for a text whose box grows instead.
    /// </summary>
    public float MinFontSize;
    public const float DefaultShrink = 0.6f;
    public float SmallestFontSize => MinFontSize > 0f ? MathF.Min(MinFontSize, FontSize) : FontSize * DefaultShrink;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Markup such as &lt;color&gt; is allowed in the content.</summary>
    public bool RichText;
    public Color? ShadowColor;
}

/// <summary>A horizontal bar with a value in 0..1.</summary>
public sealed class Slider : Graphic
{
    public Slider() { PointerTarget = false; }
    private float _value;
    public float Value { get => _value; set => _value = Math.Clamp(value, 0f, 1f); }
    public Color FillColor = new(0.4f, 0.8f, 0.5f);
}
