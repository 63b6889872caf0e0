
namespace Flagflow.Desktop;

/// <summary>
/// Breaks text into lines that fit a width: at spaces, between CJK characters (which have none), at explicit
/// newlines, and inside a word only when the word alone is wider than the line.
/// </summary>
public static class TextLayout
{
    public readonly record struct Line(int Start, int Length);

    /// <param name="measure">Width of text[start..start+length] as it will be drawn.</param>
    public static List<Line> Wrap(string text, float maxWidth, Func<int, int, float> measure)
    {
        var lines = new List<Line>();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            WrapParagraph(text, paragraphStart, i - paragraphStart, maxWidth, measure, lines);
            paragraphStart = i + 1;
        }
        return lines;
    }

    private static void WrapParagraph(string text, int start, int length, float maxWidth, Func<int, int, float> measure, List<Line> into)
    {
        int end = start + length;
        if (length == 0 || maxWidth <= 0 || measure(start, length) <= maxWidth) { into.Add(new Line(start, length)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            int fitEnd = -1; // where the last token that still fits ends
            int i = lineStart;
            while (i < end)
            {
                int next = NextBreak(text, i, end);
                if (measure(lineStart, TrimEnd(text, lineStart, next) - lineStart) > maxWidth) break;
                fitEnd = next;
                i = next;
            }
            if (fitEnd < 0)
            {
                // One word wider than the line: cut it where it overflows, at least one character a line.
                int cut = lineStart + 1;
                if (char.IsHighSurrogate(text[cut - 1]) && cut < end) cut++;
                while (cut < end && text[cut] != ' ' && measure(lineStart, cut + 1 - lineStart) <= maxWidth) cut++;
                into.Add(new Line(lineStart, cut - lineStart));
                lineStart = cut;
            }
            else
            {
                into.Add(new Line(lineStart, TrimEnd(text, lineStart, fitEnd) - lineStart));
                lineStart = fitEnd;
            }
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>The end of the token starting at i: a word with its trailing spaces, or one CJK character.</summary>
    private static int NextBreak(string text, int i, int end)
    {
        if (IsCjk(text[i])) { i++; while (i < end && text[i] == ' ') i++; return ClosePunctuation(text, i, end); }
        while (i < end && text[i] != ' ' && !IsCjk(text[i])) i++;
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    /// <summary>Closing punctuation stays with the character before it.</summary>
    private static int ClosePunctuation(string text, int i, int end)
    {
        while (i < end && "，。！？、；：）》」』…,.!?".Contains(text[i])) i++;
        return i;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>True when a line ends inside a word: the cut the wrap makes only for a word wider than the line.</summary>
    public static bool BreaksWord(string text, Line line)
    {
        int end = line.Start + line.Length;
        if (line.Length == 0 || end >= text.Length) return false;
        char last = text[end - 1], next = text[end];
        return last is not (' ' or '\n') && next is not (' ' or '\n') && !IsCjk(last) && !IsCjk(next);
    }

    public static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
