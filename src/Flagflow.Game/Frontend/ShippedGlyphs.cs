using System.Globalization;
using System.Text;
using Flagflow.Engine.Text;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Frontend;

/// <summary>
/// The characters the shipped fonts can draw: they are cut down to printable ASCII and the game's own texts,
/// so a text made at run time (a number in the player's format) is checked against the same set.
/// </summary>
public static class ShippedGlyphs
{
    /// <summary>The code points the fonts hold for this localization's texts (worked out afresh: ask once and keep it).</summary>
    public static IReadOnlySet<int> Of(ILocalization? localization)
    {
        var texts = localization is TermsLocalization terms ? terms.Manager.AllTexts() : Array.Empty<string>();
        // Filled from the array itself: a set made from it as a sequence would go through the array's interface
        // code, which the runtime makes as the game starts.
        var codes = Codepoints.CollectCodepoints(texts);
        var set = new HashSet<int>(codes.Length);
        foreach (int c in codes) set.Add(c);
        return set;
    }

    /// <summary>
    /// True when every character draws: held by the fonts, or one the text drawing treats itself (any
    /// space is drawn as a space, and format marks such as direction marks draw nothing).
    /// </summary>
    public static bool CanDraw(string text, IReadOnlySet<int> glyphs)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.SpaceSeparator or UnicodeCategory.Format) continue;
            if (!glyphs.Contains(rune.Value)) return false;
        }
        return true;
    }
}
