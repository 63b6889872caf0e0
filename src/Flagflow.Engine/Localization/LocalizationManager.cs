using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Flagflow.Engine.Localization;

/// <summary>
/// Texts by term key in the current language, loaded from one terms file. Lookups never throw: a
/// missing term or translation shows its key, which is easy to spot on screen and never crashes a panel.
/// </summary>
public sealed partial class LocalizationManager
{
    private const string FallbackLanguage = "English";

    private readonly TermsFile _file;
    private readonly ILanguageStore _store;
    private int _current;

    /// <summary>Loads <paramref name="termsPath"/> and picks the stored language, or else the one that
    /// matches <paramref name="systemCulture"/> (the OS UI culture when null).</summary>
    /// <exception cref="TermsFileException">The file is not a valid terms file.</exception>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public LocalizationManager(string termsPath, ILanguageStore store, CultureInfo? systemCulture = null)
    {
        ArgumentNullException.ThrowIfNull(termsPath);
        ArgumentNullException.ThrowIfNull(store);
        _file = TermsFile.Load(termsPath);
        _store = store;
        TermsPath = termsPath;
        _current = InitialLanguage(store.Load(), systemCulture ?? CultureInfo.CurrentUICulture);
    }

    /// <summary>Raised with the new language name after <see cref="CurrentLanguage"/> changed, so
    /// visible texts can be localized again.</summary>
    public event Action<string>? LanguageChanged;

    public string TermsPath { get; }

    /// <summary>Language names in the order the terms file lists them.</summary>
    public IReadOnlyList<string> Languages => _file.Languages;

    public IReadOnlyCollection<string> Terms => _file.Texts.Keys;

    /// <summary>
    /// The language texts are shown in. Setting a listed language saves it in the store; the event is
    /// raised only when the language actually changes.
    /// </summary>
    /// <exception cref="ArgumentException">The language is not listed in the terms file.</exception>
    public string CurrentLanguage
    {
        get => _file.Languages[_current];
        set
        {
            int index = value is null ? -1 : Array.IndexOf(_file.Languages, value);
            if (index < 0)
            {
                throw new ArgumentException(
                    $"Unknown language '{value}'; the terms file lists {string.Join(", ", _file.Languages)}.",
                    nameof(value));
            }

            _store.Save(value!);
            if (index == _current)
            {
                return;
            }

            _current = index;
            LanguageChanged?.Invoke(value!);
        }
    }

    /// <summary>The language the OS culture asks for: Chinese for zh-*, Arabic for ar-*, else English.</summary>
    public static string LanguageForCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return "Chinese";
        }

        if (name.StartsWith("ar", StringComparison.OrdinalIgnoreCase))
        {
            return "Arabic";
        }

        return FallbackLanguage;
    }

    public bool IsLanguage(string? language) => language is not null && Array.IndexOf(_file.Languages, language) >= 0;

    /// <summary>The term's text in the current language, or the term key itself when there is none.</summary>
    public string GetTranslation(string term)
    {
        if (term is null)
        {
            return string.Empty;
        }

        return TryGetTranslation(term, out string? text) ? text : term;
    }

    public bool TryGetTranslation(string term, [NotNullWhen(true)] out string? text) =>
        TryGet(term, _current, out text);

    /// <summary>The term's text in a given language, whatever the current one is.</summary>
    public bool TryGetTranslation(string term, string language, [NotNullWhen(true)] out string? text)
    {
        int index = language is null ? -1 : Array.IndexOf(_file.Languages, language);
        return TryGet(term, index, out text);
    }

    /// <summary>Every text of every language, e.g. to collect the glyphs a font has to bake.</summary>
    public IEnumerable<string> AllTexts()
    {
        foreach (string?[] row in _file.Texts.Values)
        {
            foreach (string? text in row)
            {
                if (!string.IsNullOrEmpty(text))
                {
                    yield return text;
                }
            }
        }
    }

    /// <summary>
    /// Checks every text against how its term is shown: a term in <paramref name="valueCounts"/> is formatted
    /// with that many values, so each of its texts must be a valid pattern that shows every one ({0}, {1}...)
    /// and asks for no other; every other term is shown as it stands, so a placeholder in it would show raw.
    /// A translation slip is found at start, naming the term and language, not when its panel is built.
    /// </summary>
    /// <exception cref="TermsFileException">A text does not fit its term's use.</exception>
    public void CheckPlaceholders(IReadOnlyDictionary<string, int> valueCounts)
    {
        ArgumentNullException.ThrowIfNull(valueCounts);
        foreach ((string key, string?[] row) in _file.Texts)
        {
            int values = valueCounts.TryGetValue(key, out int n) ? n : 0;
            for (int i = 0; i < row.Length; i++)
            {
                if (string.IsNullOrEmpty(row[i]) || PlaceholderProblem(row[i]!, values) is not { } problem)
                {
                    continue;
                }

                throw new TermsFileException(TermsPath, $"terms.{key}.{_file.Languages[i]}", problem);
            }
        }
    }

    /// <summary>Why <paramref name="text"/> cannot be shown with <paramref name="values"/> values, or null when it can.</summary>
    public static string? PlaceholderProblem(string text, int values)
    {
        if (values == 0)
        {
            return FormatItem().Match(text) is { Success: true } m
                ? $"'{m.Value}' is a placeholder, but this text is shown without values (a term shown with values is listed with their number where the game checks its terms)"
                : null;
        }

        CompositeFormat format;
        try
        {
            format = CompositeFormat.Parse(text);
        }
        catch (FormatException)
        {
            return $"not a valid pattern for {values} value(s): a brace is written twice ({{{{ or }}}}) unless it holds a value's number, {{0}} to {{{values - 1}}}";
        }

        if (format.MinimumArgumentCount > values)
        {
            return $"asks for value {{{format.MinimumArgumentCount - 1}}}, but this text is shown with {values} value(s), {{0}} to {{{values - 1}}}";
        }

        for (int v = 0; v < values; v++)
        {
            if (!ShowsValue(text, v))
            {
                return $"does not show {{{v}}}, which this text is shown with";
            }
        }

        foreach (Match m in Alignment().Matches(text))
        {
            if (int.TryParse(m.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int width) && Math.Abs(width) <= TermsFile.MaxTextLength)
            {
                continue;
            }

            return $"'{m.Value}' pads a value wider than any text may be (at most {TermsFile.MaxTextLength})";
        }

        return null;
    }

    /// <summary>
    /// Whether the text holds value <paramref name="v"/> as a format item: "{v" not after another brace, then a
    /// comma, a colon or the closing brace. A scan rather than a pattern built per value: this runs at every start.
    /// </summary>
    private static bool ShowsValue(string text, int v)
    {
        string mark = "{" + v.ToString(CultureInfo.InvariantCulture);
        for (int at = text.IndexOf(mark, StringComparison.Ordinal); at >= 0; at = text.IndexOf(mark, at + 1, StringComparison.Ordinal))
        {
            int end = at + mark.Length;
            if ((at == 0 || text[at - 1] != '{') && end < text.Length && text[end] is ',' or ':' or '}')
            {
                return true;
            }
        }

        return false;
    }

    [GeneratedRegex(@"\{\s*[0-9]+\s*[,:}]")]
    private static partial Regex FormatItem();

    [GeneratedRegex(@"\{\s*[0-9]+\s*,\s*(-?\s*[0-9]+)")]
    private static partial Regex Alignment();

    private bool TryGet(string term, int language, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (term is null || language < 0 || !_file.Texts.TryGetValue(term, out string?[]? row))
        {
            return false;
        }

        // An empty text is a translation nobody wrote yet: the key shows that better than a blank.
        text = row[language];
        if (string.IsNullOrEmpty(text))
        {
            text = null;
            return false;
        }

        return true;
    }

    private int InitialLanguage(string? stored, CultureInfo systemCulture)
    {
        int index = stored is null ? -1 : Array.IndexOf(_file.Languages, stored);
        if (index >= 0)
        {
            return index;
        }

        index = Array.IndexOf(_file.Languages, LanguageForCulture(systemCulture));
        if (index >= 0)
        {
            return index;
        }

        index = Array.IndexOf(_file.Languages, FallbackLanguage);
        return index >= 0 ? index : 0;
    }
}
