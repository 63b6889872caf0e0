using System.Globalization;
using System.Text;
using Flagflow.Engine.Text;

namespace Flagflow.Game;

/// <summary>
/// The characters the shipped fonts can draw: they are cut down to printable ASCII and the game's own texts,
/// so a text made at run time (a number in the player's format) is checked against the same set.
/// </summary>
public static class ShippedGlyphs
{
    private static (object? Source, HashSet<int> Set) _cache;

    /// <summary>The code points the fonts hold for this localization's texts.</summary>
    public static IReadOnlySet<int> Of(ILocalization? localization)
    {
        if (_cache.Set is not null && ReferenceEquals(_cache.Source, localization)) return _cache.Set;
        var texts = localization is TermsLocalization terms ? terms.Manager.AllTexts() : Array.Empty<string>();
        var set = new HashSet<int>(Codepoints.CollectCodepoints(texts));
        _cache = (localization, set);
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
