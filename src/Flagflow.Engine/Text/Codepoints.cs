using System.Globalization;
using System.Numerics;
using System.Text;

namespace Flagflow.Engine.Text;

/// <summary>The code points a font atlas has to bake for a set of texts: a glyph that is not baked
/// draws as a blank box, so this covers what the texts hold and what the Arabic shaper turns them into.</summary>
public static class Codepoints
{
    /// <summary>Printable ASCII (32..126), every code point of the texts and of their shaped Arabic
    /// forms, sorted and without duplicates. Control and format characters are left out: they draw nothing.</summary>
    public static int[] CollectCodepoints(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        // One bit per code point: read back in order it is sorted and without duplicates, with no set or sort
        // (whose code over int is made at run time, on the way to the first frame).
        var seen = new ulong[(MaxCodepoint >> 6) + 1];
        int count = 0;
        for (int c = 32; c <= 126; c++)
        {
            Mark(seen, c, ref count);
        }

        foreach (string text in texts)
        {
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            Add(seen, text, ref count);
            if (ArabicShaper.ContainsRtl(text))
            {
                Add(seen, ArabicShaper.ToVisual(text), ref count);
            }
        }

        var result = new int[count];
        int k = 0;
        for (int i = 0; i < seen.Length; i++)
        {
            for (ulong word = seen[i]; word != 0; word &= word - 1)
            {
                result[k++] = (i << 6) + BitOperations.TrailingZeroCount(word);
            }
        }

        return result;
    }

    private const int MaxCodepoint = 0x10FFFF;

    private static void Mark(ulong[] seen, int codepoint, ref int count)
    {
        ulong bit = 1UL << (codepoint & 63);
        if ((seen[codepoint >> 6] & bit) == 0)
        {
            seen[codepoint >> 6] |= bit;
            count++;
        }
    }

    private static void Add(ulong[] seen, string text, ref int count)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.Surrogate))
            {
                Mark(seen, rune.Value, ref count);
            }
        }
    }
}
