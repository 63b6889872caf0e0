using System.Globalization;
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
        var set = new HashSet<int>();
        for (int c = 32; c <= 126; c++)
        {
            set.Add(c);
        }

        foreach (string text in texts)
        {
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            Add(set, text);
            if (ArabicShaper.ContainsRtl(text))
            {
                Add(set, ArabicShaper.ToVisual(text));
            }
        }

        int[] result = [.. set];
        Array.Sort(result);
        return result;
    }

    private static void Add(HashSet<int> set, string text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.Surrogate))
            {
                set.Add(rune.Value);
            }
        }
    }
}
