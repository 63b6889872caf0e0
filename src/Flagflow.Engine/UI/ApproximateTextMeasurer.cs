namespace Flagflow.Engine.UI;

/// <summary>
/// A font-free estimate for hosts without fonts (tests, tools): wide characters take a full em, others about
/// half, lines break at spaces. Only the window's own measurer knows the real figures.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float LineSpacing = 1.25f;

    public TextExtent Measure(string content, bool richText, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(content) || fontSize <= 0f) return new TextExtent(0f, 0f, 0);
        float widest = 0f, line = 0f, space = fontSize * 0.3f;
        int lines = 1;
        foreach (var word in content.Split(' '))
        {
            float w = 0f;
            foreach (var c in word) w += c >= '\u2E80' ? fontSize : fontSize * 0.55f;
            float next = line == 0f ? w : line + space + w;
            if (next > maxWidth && line > 0f) { widest = MathF.Max(widest, line); lines++; line = w; }
            else line = next;
        }
        widest = MathF.Max(widest, line);
        return new TextExtent(widest, lines * fontSize * LineSpacing, lines);
    }
}
