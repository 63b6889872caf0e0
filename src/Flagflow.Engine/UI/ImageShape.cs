/*
 * Picks how an Image is drawn; Sprite relies on Image.Sprite's name.
 */
namespace Flagflow.Engine.UI;

public enum ImageShape { Rect, Rounded, Circle, Sprite }
