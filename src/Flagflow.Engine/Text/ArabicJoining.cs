using System.Globalization;

namespace Flagflow.Engine.Text;

/// <summary>
/// Arabic letters to their joined Presentation Forms-B: each letter takes its isolated, final, initial or
/// medial form from its neighbours, lam followed by alef becomes one ligature, and marks stay after their letter.
/// </summary>
internal static class ArabicJoining
{
    private const char Lam = '\u0644';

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

    /// <summary>Writes the joined forms of <paramref name="src"/> to <paramref name="dst"/> (never longer); returns how many.</summary>
    public static int Shape(ReadOnlySpan<char> src, Span<char> dst)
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
}
