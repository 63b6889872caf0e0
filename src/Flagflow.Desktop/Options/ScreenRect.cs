
namespace Flagflow.Desktop;

/// <summary>A rectangle of whole screen pixels: the origin at its top left.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height);
