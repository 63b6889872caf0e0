using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Frontend;

/// <summary>
/// A look an image can wear, swapped whole the way a sprite is: the shape the renderer draws, its colours and,
/// for sprite images, the sprite's name.
/// </summary>
public sealed record UISprite(ImageShape Shape, Color Color, Color? GradientBottom = null, string? Sprite = null)
{
    public void ApplyTo(Image image)
    {
        image.Shape = Shape;
        image.Color = Color;
        image.GradientBottom = GradientBottom;
        image.Sprite = Sprite;
    }

    /// <summary>The look an image wears now.</summary>
    public static UISprite Of(Image image) => new(image.Shape, image.Color, image.GradientBottom, image.Shape == ImageShape.Sprite ? image.Sprite : null);
}
