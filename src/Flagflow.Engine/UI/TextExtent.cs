namespace Flagflow.Engine.UI;

/// <summary>How much room a text takes when laid out: its widest line, its height and its number of lines, in canvas units.</summary>
public readonly record struct TextExtent(float Width, float Height, int Lines);
