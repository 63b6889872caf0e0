namespace Flagflow.Engine.UI;

/// <summary>A highlight ring drawn around the graphic on the same object while enabled.</summary>
public sealed class Outline : Component
{
    public Color Color = new(1f, 0.85f, 0.3f);
    public float Width = 6f;
}
