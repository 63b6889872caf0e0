using System.Buffers;
using System.Globalization;

namespace Flagflow.Engine.Text;

/// <summary>
/// Turns logical-order text into the order and glyph forms a plain left-to-right glyph drawer needs:
/// Arabic letters become their joined Presentation Forms-B (lam-alef as one ligature), right-to-left
/// text is reversed, and runs of Latin and digits keep reading left to right. Combining marks stay
/// right after their letter, so a drawer centres each mark over the glyph drawn just before it.
/// </summary>
/// <remarks>
/// This is a deliberately small bidi: each line is a paragraph whose direction is its first strong
/// letter, and a Latin/digit run inside right-to-left text takes the spaces and punctuation between
/// its letters and digits with it ("Level 3" stays "Level 3"). Our strings are short UI texts; full
/// shaping would need a shaping engine and a font's GSUB tables.
/// </remarks>
public static class ArabicShaper
{
    private const int StackLimit = 256;
    private const char Lam = '\u0644';

    private const byte Neutral = 0;
    private const byte Rtl = 1;
    private const byte Ltr = 2;
    private const byte Digit = 3;

    // Resolved classes of a line: Ltr at paragraph level, Rtl, or an Ltr run embedded in Rtl.
    private const byte AtBase = 0;
    private const byte InRtl = 1;
    private const byte LtrInRtl = 2;

    // Isolated Presentation Forms-B for U+0621..U+064A, 0 where the block has none. The final,
    // initial and medial forms follow the isolated one at +1, +2, +3.
    private static ReadOnlySpan<ushort> Isolated =>
    [
        0xFE80, 0xFE81, 0xFE83, 0xFE85, 0xFE87, 0xFE89, 0xFE8D, 0xFE8F, // 0621..0628
        0xFE93, 0xFE95, 0xFE99, 0xFE9D, 0xFEA1, 0xFEA5, 0xFEA9, 0xFEAB, // 0629..0630
        0xFEAD, 0xFEAF, 0xFEB1, 0xFEB5, 0xFEB9, 0xFEBD, 0xFEC1, 0xFEC5, // 0631..0638
        0xFEC9, 0xFECD, 0, 0, 0, 0, 0, 0,                               // 0639..0640
        0xFED1, 0xFED5, 0xFED9, 0xFEDD, 0xFEE1, 0xFEE5, 0xFEE9, 0xFEED, // 0641..0648
        0xFEEF, 0xFEF1,                                                 // 0649..064A
    ];

    private enum Joining : byte
    {
        None,
        Right,
        Dual,
        Causing,
        Transparent,
    }

    /// <summary>True when the text holds a right-to-left letter (Arabic, Hebrew and their neighbours,
    /// including Arabic presentation forms).</summary>
    public static bool ContainsRtl(string? s) => s is not null && ContainsRtl(s.AsSpan());

    public static bool ContainsRtl(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
        {
            if (IsRtl(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The visual (left-to-right drawing) form of a logical string. Text without a
    /// right-to-left letter comes back as the same instance. Lines split at '\n' and '\r' are laid out
    /// one by one.</summary>
    public static string ToVisual(string logical)
    {
        ArgumentNullException.ThrowIfNull(logical);
        if (!ContainsRtl(logical))
        {
            return logical;
        }

        int n = logical.Length;
        char[]? rentedChars = null;
        byte[]? rentedBytes = null;
        Span<char> chars = n <= StackLimit
            ? stackalloc char[2 * n]
            : (rentedChars = ArrayPool<char>.Shared.Rent(2 * n));
        Span<byte> bytes = n <= StackLimit
            ? stackalloc byte[2 * n]
            : (rentedBytes = ArrayPool<byte>.Shared.Rent(2 * n));
        try
        {
            Span<char> shaped = chars[..n];
            Span<char> visual = chars.Slice(n, n);
            int length = Shape(logical, shaped);
            shaped = shaped[..length];

            int o = 0;
            int start = 0;
            for (int i = 0; i <= length; i++)
            {
                if (i < length && shaped[i] is not ('\n' or '\r'))
                {
                    continue;
                }

                Reorder(shaped[start..i], bytes[..(i - start)], bytes.Slice(n, i - start), visual, ref o);
                if (i < length)
                {
                    visual[o++] = shaped[i];
                }

                start = i + 1;
            }

            return new string(visual[..o]);
        }
        finally
        {
            if (rentedChars is not null)
            {
                ArrayPool<char>.Shared.Return(rentedChars);
            }

            if (rentedBytes is not null)
            {
                ArrayPool<byte>.Shared.Return(rentedBytes);
            }
        }
    }

    private static int Shape(ReadOnlySpan<char> src, Span<char> dst)
    {
        int o = 0;
        Joining previous = Joining.None; // of the last letter that is not a mark
        for (int i = 0; i < src.Length; i++)
        {
            char c = src[i];
            Joining joining = JoiningOf(c);
            if (joining == Joining.Transparent)
            {
                dst[o++] = c;
                continue;
            }

            bool joinsPrevious = previous is Joining.Dual or Joining.Causing;
            int next = i + 1;
            while (next < src.Length && JoiningOf(src[next]) == Joining.Transparent)
            {
                next++;
            }

            if (c == Lam && next < src.Length && LamAlef(src[next]) is var ligature and not 0)
            {
                dst[o++] = (char)(joinsPrevious ? ligature + 1 : ligature);
                src[(i + 1)..next].CopyTo(dst[o..]); // marks on the lam ride on the ligature
                o += next - i - 1;
                i = next;
                previous = Joining.Right; // it ends in alef, which never joins the next letter
                continue;
            }

            bool joinsNext = next < src.Length && JoiningOf(src[next]) is Joining.Dual or Joining.Right or Joining.Causing;
            int isolated = c is >= '\u0621' and <= '\u064A' ? Isolated[c - 0x0621] : 0;
            dst[o++] = joining switch
            {
                Joining.Dual => (char)(isolated + (joinsPrevious ? (joinsNext ? 3 : 1) : (joinsNext ? 2 : 0))),
                Joining.Right => (char)(isolated + (joinsPrevious ? 1 : 0)),
                _ when isolated != 0 => (char)isolated, // hamza stands alone
                _ => c,
            };
            previous = joining;
        }

        return o;
    }

    private static Joining JoiningOf(char c)
    {
        if (c is >= '\u0621' and <= '\u064A')
        {
            return c switch
            {
                '\u0621' => Joining.None,
                '\u0640' => Joining.Causing, // tatweel
                >= '\u063B' and <= '\u063F' => Joining.None, // no presentation forms to join with
                // Alef maksura is only ever word-final in Arabic and has no initial or medial form in this block.
                '\u0622' or '\u0623' or '\u0624' or '\u0625' or '\u0627' or '\u0629' or
                '\u062F' or '\u0630' or '\u0631' or '\u0632' or '\u0648' or '\u0649' => Joining.Right,
                _ => Joining.Dual,
            };
        }

        if (c == '\u200D')
        {
            return Joining.Causing;
        }

        if (c < '\u0300' || c == '\u200C')
        {
            return Joining.None;
        }

        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? Joining.Transparent
            : Joining.None;
    }

    private static int LamAlef(char alef) => alef switch
    {
        '\u0622' => 0xFEF5,
        '\u0623' => 0xFEF7,
        '\u0625' => 0xFEF9,
        '\u0627' => 0xFEFB,
        _ => 0,
    };

    private static void Reorder(ReadOnlySpan<char> line, Span<byte> types, Span<byte> classes, Span<char> dst, ref int o)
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

    private static bool IsRtl(char c) =>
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
