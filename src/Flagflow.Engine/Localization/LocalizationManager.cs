using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Flagflow.Engine.Localization;

/// <summary>
/// Texts by term key in the current language, loaded from one terms file. Lookups never throw: a
/// missing term or translation shows its key, which is easy to spot on screen and never crashes a panel.
/// </summary>
public sealed class LocalizationManager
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
