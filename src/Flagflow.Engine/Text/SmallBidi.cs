using System.Globalization;

namespace Flagflow.Engine.Text;

/// <summary>
/// A deliberately small bidi for short UI lines: the line's direction is its first strong letter, right-to-left
/// stretches are reversed letter by letter (marks keep following their letter, brackets mirror), and runs of
/// Latin and digits inside them keep reading left to right with the spaces and signs between them.
/// </summary>
internal static class SmallBidi
{
    private const byte Neutral = 0;
    private const byte Rtl = 1;
    private const byte Ltr = 2;
    private const byte Digit = 3;

    // Resolved classes of a line: Ltr at paragraph level, Rtl, or an Ltr run embedded in Rtl.
    private const byte AtBase = 0;
    private const byte InRtl = 1;
    private const byte LtrInRtl = 2;

    /// <summary>Appends the visual order of one line to <paramref name="dst"/> at <paramref name="o"/>; the spans are scratch of the line's length.</summary>
    public static void Reorder(ReadOnlySpan<char> line, Span<byte> types, Span<byte> classes, Span<char> dst, ref int o)
    {
        byte firstStrong = Neutral;
        bool anyRtl = false;
        for (int i = 0; i < line.Length; i++)
        {
            types[i] = i > 0 && IsAttached(line[i]) ? types[i - 1] : Classify(line[i]);
            anyRtl |= types[i] == Rtl;
            if (firstStrong == Neutral && types[i] is Rtl or Ltr)
            {
                firstStrong = types[i];
            }
        }

        if (!anyRtl)
        {
            line.CopyTo(dst[o..]);
            o += line.Length;
            return;
        }

        if (firstStrong == Rtl)
        {
            MarkLtrRuns(line, types, classes, 0, line.Length);
            EmitRtl(line, classes, 0, line.Length, dst, ref o);
            return;
        }

        // Left-to-right line: each right-to-left stretch, with the numbers inside and right after it,
        // is laid out on its own.
        int k = 0;
        while (k < line.Length)
        {
            if (types[k] != Rtl)
            {
                classes[k] = AtBase;
                dst[o++] = line[k++];
                continue;
            }

            int end = k;
            while (end < line.Length && types[end] != Ltr)
            {
                end++;
            }

            while (types[end - 1] == Neutral)
            {
                end--;
            }

            MarkLtrRuns(line, types, classes, k, end);
            EmitRtl(line, classes, k, end, dst, ref o);
            k = end;
        }
    }

    // Within [from, to), a run from a Latin letter or digit to the last one before the next
    // right-to-left letter reads left to right, with the neutrals inside it.
    private static void MarkLtrRuns(ReadOnlySpan<char> line, ReadOnlySpan<byte> types, Span<byte> classes, int from, int to)
    {
        classes[from..to].Fill(InRtl);
        int k = from;
        while (k < to)
        {
            if (types[k] is not (Ltr or Digit))
            {
                k++;
                continue;
            }

            int first = k;
            int last = k;
            for (int m = k + 1; m < to && types[m] != Rtl; m++)
            {
                if (types[m] is Ltr or Digit)
                {
                    last = m;
                }
            }

            // A sign before a number and a percent after it belong to the number.
            if (types[first] == Digit && first > from && line[first - 1] is '+' or '-' or '\u2212'
                && (first - 1 == from || types[first - 2] is not (Ltr or Digit)))
            {
                first--;
            }

            if (types[last] == Digit && last + 1 < to && line[last + 1] is '%' or '\u066A')
            {
                last++;
            }

            classes[first..(last + 1)].Fill(LtrInRtl);
            k = last + 1;
        }
    }

    private static void EmitRtl(ReadOnlySpan<char> line, ReadOnlySpan<byte> classes, int from, int to, Span<char> dst, ref int o)
    {
        int k = to - 1;
        while (k >= from)
        {
            int start = k;
            if (classes[k] == LtrInRtl)
            {
                while (start > from && classes[start - 1] == LtrInRtl)
                {
                    start--;
                }

                line[start..(k + 1)].CopyTo(dst[o..]);
            }
            else
            {
                // One letter and the marks after it: the marks keep following their letter.
                while (start > from && IsAttached(line[start]) && classes[start - 1] == InRtl)
                {
                    start--;
                }

                dst[o] = Mirror(line[start]);
                line[(start + 1)..(k + 1)].CopyTo(dst[(o + 1)..]);
            }

            o += k + 1 - start;
            k = start - 1;
        }
    }

    private static byte Classify(char c)
    {
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9')
        {
            return Digit;
        }

        if (IsRtl(c))
        {
            return Rtl;
        }

        return char.IsLetter(c) ? Ltr : Neutral;
    }

    public static bool IsRtl(char c) =>
        c switch
        {
            >= '\u0660' and <= '\u066C' => false, // Arabic-Indic digits and number separators
            >= '\u06F0' and <= '\u06F9' => false,
            >= '\u0590' and <= '\u08FF' => true,
            >= '\uFB1D' and <= '\uFDFF' => true,
            >= '\uFE70' and <= '\uFEFE' => true,
            '\u200F' => true,
            _ => false,
        };

    private static bool IsAttached(char c) =>
        char.IsLowSurrogate(c)
        || (c >= '\u0300' && CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark);

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };
}
