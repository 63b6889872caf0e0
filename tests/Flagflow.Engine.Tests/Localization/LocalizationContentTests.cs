/*
 * Checks the shipped translations for gaps, mismatched placeholders and broken format strings, and
 * checks that the fonts can draw them. The tests read one shared manager loaded from the terms
 * file. Arabic texts go through the shaper first, because the shaped characters are the ones
 * looked up in the font. Most checks collect their findings and assert at the end, so one run
 * lists every problem of its kind.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Flagflow.Engine.Localization;
using Flagflow.Engine.Tests.Support;
using Flagflow.Engine.Text;

namespace Flagflow.Engine.Tests.Localization;

/// <summary>The shipped terms file and fonts, checked against each other.</summary>
public sealed partial class LocalizationContentTests
{
    /// <summary>
    /// Loaded once and only read by the tests. The in-memory store and invariant culture keep the
    /// machine's saved language and locale out of the results.
    /// </summary>
    private static readonly LocalizationManager Shipped =
        new(ShippedContent.TermsPath, new MemoryLanguageStore(), CultureInfo.InvariantCulture);

    [Fact]
    public void EveryTermHasAllThreeLanguagesWithTheSamePlaceholders()
    {
        Assert.Equal(["English", "Chinese", "Arabic"], Shipped.Languages);
        var problems = new List<string>();
        foreach (string term in Shipped.Terms)
        {
            // Filled when English comes round, which the assertion above guarantees is first; the
            // other languages are then compared with it.
            string[] english = [];
            foreach (string language in Shipped.Languages)
            {
                if (!Shipped.TryGetTranslation(term, language, out string? text))
                {
                    problems.Add($"{term}: no {language} text");
                    continue;
                }

                // Distinct, sorted numbers make word order and repetition irrelevant: "{1} of {0}"
                // and "{0} / {1}" both give 0 and 1.
                string[] placeholders = Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order().ToArray();
                if (language == "English")
                {
                    english = placeholders;
                }
                else if (!placeholders.SequenceEqual(english))
                {
                    problems.Add($"{term}: {language} uses {{{string.Join(",", placeholders)}}}, English {{{string.Join(",", english)}}}");
                }

                try
                {
                    // Four arguments are supplied, so indexes 0 to 3 are accepted, while {4} or an
                    // unclosed brace throws and is reported.
                    _ = string.Format(CultureInfo.InvariantCulture, text, 1, 2, 3, 4);
                }
                catch (FormatException)
                {
                    problems.Add($"{term}: {language} text is not a valid format string: {text}");
                }

                if (text != text.Trim())
                {
                    problems.Add($"{term}: {language} text has leading or trailing spaces");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheTermsTheGameLooksUpByNameExist()
    {
        string[] required =
        [
            "WaitTip", "SignedInTip", "ComingSoon", "ADTip", "UnlockLevelTip",
            "TaskSignIn", "TaskWin", "TaskGame", "TaskSkin", "TaskAD", "TaskFlag", "TaskMoney",
            "English", "Chinese", "Arabic", "Setting",
        ];

        Assert.Empty(required.Except(Shipped.Terms));
    }

    [Fact]
    public void EveryArabicTextShapesIntoJoinedForms()
    {
        // A letter still in the Arabic block after shaping has no joined form: it would draw
        // unjoined in the middle of a word.
        var unshaped = new List<string>();
        foreach (string term in Shipped.Terms)
        {
            Shipped.TryGetTranslation(term, "Arabic", out string? text);
            string visual = ArabicShaper.ToVisual(text!);
            foreach (char c in visual)
            {
                // The comma, semicolon and question mark of the Arabic block are let through, as
                // are combining marks, since none of them joins to its neighbours.
                if (c is >= '\u0600' and <= '\u06FF' and not ('\u060C' or '\u061B' or '\u061F')
                    && CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
                {
                    unshaped.Add($"{term}: U+{(int)c:X4}");
                }
            }
        }

        Assert.Empty(unshaped);
    }

    [Fact]
    public void TheFontsHoldAGlyphForEveryCharacterTheGameDraws()
    {
        // A string with a right-to-left letter is drawn with the Arabic font (shaped), any other with the CJK font.
        HashSet<int> cjk = SfntCmap.Read(ShippedContent.CjkFontPath);
        HashSet<int> arabic = SfntCmap.Read(ShippedContent.ArabicFontPath);
        var missing = new SortedSet<string>();
        // Printable ASCII is required of both fonts whatever the terms contain, which covers
        // digits that formatting puts into a text.
        for (int c = 32; c <= 126; c++)
        {
            if (!cjk.Contains(c) || !arabic.Contains(c))
            {
                missing.Add($"ASCII U+{c:X4}");
            }
        }

        foreach (string text in Shipped.AllTexts())
        {
            bool rtl = ArabicShaper.ContainsRtl(text);
            HashSet<int> font = rtl ? arabic : cjk;
            foreach (int c in Codepoints.CollectCodepoints([rtl ? ArabicShaper.ToVisual(text) : text]))
            {
                if (!font.Contains(c))
                {
                    missing.Add($"U+{c:X4} '{char.ConvertFromUtf32(c)}' of \"{text}\"");
                }
            }
        }

        Assert.True(missing.Count == 0, "run tools/fonts/build-fonts.sh; missing:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Captures only the index, skipping any alignment or format: "{0:N0}" gives 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();
}
