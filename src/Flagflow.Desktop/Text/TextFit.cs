
namespace Flagflow.Desktop;

/// <summary>
/// Finds the size a text is drawn at in its box: its own size when it fits, else the largest smaller one down
/// to its minimum. Fitting means every line within the width without cutting a word, and the lines' ink within
/// the height.
/// </summary>
public static class TextFit
{
    /// <summary>Each try is this much smaller than the last, so a label loses no more than it must.</summary>
    public const float Step = 0.96f;

    public readonly record struct Result(float Size, List<TextLayout.Line> Lines, bool Fits);

    /// <param name="wrap">The lines of the text at a size, wrapped at <paramref name="maxWidth"/>.</param>
    /// <param name="lineWidth">A line's drawn width at a size.</param>
    /// <param name="blockHeight">The ink height of that many lines at a size.</param>
    public static Result Fit(string text, float size, float minSize, float maxWidth, float maxHeight,
        Func<float, List<TextLayout.Line>> wrap, Func<float, TextLayout.Line, float> lineWidth, Func<float, int, float> blockHeight)
    {
        minSize = MathF.Min(minSize, size);
        for (float s = size; ; s = MathF.Max(minSize, s * Step))
        {
            var lines = wrap(s);
            if (Fits(text, s, lines, maxWidth, maxHeight, lineWidth, blockHeight) || s <= minSize)
                return new Result(s, lines, Fits(text, s, lines, maxWidth, maxHeight, lineWidth, blockHeight));
        }
    }

    private static bool Fits(string text, float size, List<TextLayout.Line> lines, float maxWidth, float maxHeight,
        Func<float, TextLayout.Line, float> lineWidth, Func<float, int, float> blockHeight)
    {
        // A hair of slack: pixel sizes round differently from the canvas units a box was made in.
        if (blockHeight(size, lines.Count) > maxHeight * 1.01f + 0.5f) return false;
        foreach (var line in lines)
            if (lineWidth(size, line) > maxWidth * 1.01f + 0.5f || TextLayout.BreaksWord(text, line)) return false;
        return true;
    }
}
