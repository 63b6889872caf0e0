namespace Flagflow.Engine.UI;

/// <summary>
/// Lays text out the way the host will draw it, so a widget can be sized to its text. The window host measures
/// with its real fonts; without one an estimate stands in.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The room <paramref name="content"/> takes at <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/> (canvas units).</summary>
    TextExtent Measure(string content, bool richText, float fontSize, float maxWidth);
}
