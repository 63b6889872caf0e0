/*
 * Checks the shipped terms file as data, loaded once into a static manager that the tests only
 * read. One group of tests walks terms and languages: texts present, placeholders matching the
 * English, valid format strings, no stray spaces, names the game needs, no touch wording. The
 * other runs texts through ArabicShaper, as drawing does, and compares the resulting characters
 * with the character maps of the two fonts. Loops over the texts gather their problems in a list
 * and assert at the end, so one run reports them all.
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
    /// Tests name the language they want in each lookup, so the manager's current language plays no
    /// part. The in-memory store and the invariant culture keep the machine's own settings out of
    /// the result. Keep tests from setting CurrentLanguage here, since the instance is shared.
    /// </summary>
    private static readonly LocalizationManager Shipped =
        new(ShippedContent.TermsPath, new MemoryLanguageStore(), CultureInfo.InvariantCulture);

    [Fact]
    public void EveryTermHasAllThreeLanguagesWithTheSamePlaceholders()
    {
        // The order matters as well as the names: English has to come first, because the loop
        // below records its placeholders before it compares the other languages with them.
        Assert.Equal(["English", "Chinese", "Arabic"], Shipped.Languages);
        var problems = new List<string>();
        foreach (string term in Shipped.Terms)
        {
            // Stays empty when a term has no English text, so a translation with placeholders is
            // then reported too.
            string[] english = [];
            foreach (string language in Shipped.Languages)
            {
                if (!Shipped.TryGetTranslation(term, language, out string? text))
                {
                    problems.Add($"{term}: no {language} text");
                    continue;
                }

                // Distinct and Order reduce a text to the set of indexes it uses, so a translation
                // may reorder or repeat them: "{1} of {0}, {0}" and "{0}: {1:N0}" both give 0, 1.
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
                    // Four arguments cover {0} to {3}. A text using {4}, or with an unpaired
                    // brace, throws FormatException, which the placeholder comparison alone would
                    // not notice if the English had the same mistake.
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
        // Only one direction is checked: a name in this list must be a term, while terms outside
        // the list are fine. Extend it when code starts looking up another term by a literal name.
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
            // The returned bool is ignored, and text! relies on the term having an Arabic text,
            // which the first test checks.
            Shipped.TryGetTranslation(term, "Arabic", out string? text);
            string visual = ArabicShaper.ToVisual(text!);
            foreach (char c in visual)
            {
                // Joined forms lie outside U+0600 to U+06FF, so a character still inside is
                // suspect. The Arabic comma, semicolon and question mark are let through because
                // they do not join, and nonspacing marks because they sit on a letter.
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
        // Printable ASCII is required of both fonts because a string is drawn wholly in one of
        // them: a digit put into an Arabic text at run time must come from the Arabic font.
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
            // Arabic is shaped first, since the font needs glyphs for the joined forms and not for
            // the letters as typed. Working in code points keeps a surrogate pair as one
            // character.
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

    // A desktop game is played with a mouse or a touchpad: no text may speak of fingers, taps, swipes or touching.
    // Words of the pieces' own motion ("slide", 滑动 as a piece's sliding) and of dragging or clicking are fine.
    private static readonly string[] EnglishTouchWords = ["finger", "fingers", "tap", "taps", "tapping", "swipe", "swipes", "touch", "touching"];
    /// <summary>
    /// Searched for as substrings, because Chinese puts no spaces between words and \w+ would take
    /// a whole phrase as one word.
    /// </summary>
    private static readonly string[] ChineseTouchWords = ["手指", "轻触", "轻点", "点按", "触摸", "触屏", "滑屏", "划动"];
    // Arabic words are matched without their short vowels and shadda; "finger" in any form, "touch" as whole words.
    private static readonly string[] ArabicFingerStems = ["إصبع", "اصبع", "أصابع", "اصابع"];
    /// <summary>
    /// Whole words, because a substring search for "المس" would also flag "المستوى", the word for
    /// level. The price is that forms with a prefix or suffix, such as "بلمسة", need their own
    /// entry.
    /// </summary>
    private static readonly string[] ArabicTouchWords = ["المس", "المسها", "المسي", "لمس", "اللمس", "لمسة", "بلمسة", "مرر", "مررها"];

    /// <summary>
    /// Holds both hits and near misses, so a change to the word lists or the matching shows up here
    /// before it is trusted on the shipped texts.
    /// </summary>
    public static TheoryData<string, string, bool> TouchWordCases => new()
    {
        { "English", "Drag a piece, then tap Play", true },
        { "English", "Swipe the map", true },
        { "English", "Drag a piece, then click Play", false },
        { "English", "This piece slides: drag it along its track", false },
        { "Chinese", "用手指拖动", true },
        { "Chinese", "轻触开始", true },
        { "Chinese", "这个机关能滑动：沿轨道拖动它", false },
        { "Arabic", "حرّك إصبعك حول الحلقة", true },
        { "Arabic", "المس الزر", true },
        { "Arabic", "مرّر الخريطة", true },
        { "Arabic", "المستوى {0}", false },
        { "Arabic", "حرّك المؤشر حول الحلقة", false },
    };

    [Theory]
    [MemberData(nameof(TouchWordCases))]
    public void TheTouchWordCheckFindsTouchWordsAndLeavesMouseWords(string language, string text, bool touch)
    {
        Assert.Equal(touch, SpeaksOfTouch(language, text));
    }

    [Fact]
    public void NoTextSpeaksOfFingersTapsOrSwipes()
    {
        var found = new List<string>();
        foreach (string term in Shipped.Terms)
        {
            foreach (string language in Shipped.Languages)
            {
                // A language without a text for the term is skipped, as the first test already
                // reports it.
                if (Shipped.TryGetTranslation(term, language, out string? text) && SpeaksOfTouch(language, text))
                {
                    found.Add($"{term} ({language}): {text}");
                }
            }
        }

        Assert.True(found.Count == 0, "touch words on a desktop:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Matches differently for each language, and a language without its own case falls to the
    /// English words.
    /// </summary>
    private static bool SpeaksOfTouch(string language, string text)
    {
        switch (language)
        {
            case "Chinese":
                return ChineseTouchWords.Any(text.Contains);
            case "Arabic":
                // Without this "مرّر", written with a shadda, would not equal the listed "مرر".
                string bare = ArabicMarks().Replace(text, "");
                return ArabicFingerStems.Any(bare.Contains) || Words().Matches(bare).Any(m => ArabicTouchWords.Contains(m.Value));
            default:
                // Lower-cased, so "Swipe" at the start of a sentence counts, and compared as a
                // whole word, so "tap" is not found in "tape".
                return Words().Matches(text).Any(m => EnglishTouchWords.Contains(m.Value.ToLowerInvariant()));
        }
    }

    /// <summary>
    /// The Arabic vowel signs and shadda, plus the superscript alef. \w matches them too, so left
    /// in they would stay part of the word and spoil the comparison.
    /// </summary>
    [GeneratedRegex(@"[\u064B-\u065F\u0670]")]
    private static partial Regex ArabicMarks();

    [GeneratedRegex(@"\w+")]
    private static partial Regex Words();

    /// <summary>
    /// Group 1 is the index alone; an alignment or format after it is matched but dropped, so
    /// "{0}", "{0,5}" and "{0:N0}" all yield 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();
}
