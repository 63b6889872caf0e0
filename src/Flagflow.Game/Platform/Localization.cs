using Flagflow.Game.Frontend;

namespace Flagflow.Game.Platform;

/// <summary>The localization layer as the game uses it: the current language by name and texts by term key.</summary>
public interface ILocalization
{
    /// <summary>Setting a known language re-localizes the visible texts and is remembered across runs.</summary>
    string CurrentLanguage { get; set; }
    string GetTranslation(string term);
    event Action? LanguageChanged;
}

/// <summary>Where the game reaches the localization layer of this run.</summary>
public static class Localization
{
    public static ILocalization? Current { get => PlayerState.Current.localization; set => PlayerState.Current.localization = value; }

    /// <summary>The text of a term in the current language; the key itself when there is no layer or no text.</summary>
    public static string Text(string term) => Current?.GetTranslation(term) ?? term;

    /// <summary>A term with its {0}, {1} filled in (numbers in the invariant form, as the texts expect).</summary>
    public static string Format(string term, params object?[] args)
    {
        var pattern = Text(term);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
    }
}
