using Flagflow.Engine.Localization;
using Flagflow.Engine.Storage;
using Flagflow.Game.Core;

namespace Flagflow.Game.Platform;

/// <summary>The game's localization layer: the shipped terms, the choice remembered in the preference store.</summary>
public sealed class TermsLocalization : ILocalization
{
    public const string LanguageKey = "Flagflow.Language";

    private sealed class PrefsLanguageStore : ILanguageStore
    {
        private readonly PreferenceStore _prefs;
        public PrefsLanguageStore(PreferenceStore prefs) { _prefs = prefs; }
        public string? Load() => _prefs.HasKey(LanguageKey) ? _prefs.GetString(LanguageKey) : null;
        public void Save(string language) => _prefs.SetString(LanguageKey, language);
    }

    private readonly LocalizationManager _manager;

    /// <summary>
    /// The terms the game shows with values, and how many (what their <see cref="Localize.args"/> hold); every
    /// other term is shown as it stands. The terms file is checked against this at start.
    /// </summary>
    public static IReadOnlyDictionary<string, int> ValueCounts => new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["AddCoinsText"] = 1, // the coins a video pays
        ["Day"] = 1, // the calendar's day number
        ["TaskPage"] = 1, // the task board's page number
        ["LevelTitle"] = 1, // a level number
        ["Version"] = 1, // the game's version
        ["AdRewardIn"] = 1, // seconds left of a video
        ["SkinBuy"] = 1, // a skin's price
        ["SkinMilestone"] = 1, // the level that gives a skin
        ["MilestoneText"] = 1, // the level a gift was for
        // The level editor and "My levels".
        ["PageOf"] = 2, // page, pages
        ["DeleteQuestion"] = 1, // a level's name
        ["Exported"] = 1, // a file name
        ["Imported"] = 1, // a level's name
        ["ImportRefused"] = 1, // the loader's reason, naming the file and the field
        ["ProofsRunning"] = 1, // percent done
        ["ProofsShare"] = 4, // percent, wins, placements, difficulty word
        ["EditorLevelLine"] = 3, // balls, seconds, clouds
        ["EditorPieceLine"] = 4, // piece, move, step, offset
    };

    public TermsLocalization(string termsPath, PreferenceStore prefs)
    {
        _manager = new LocalizationManager(termsPath, new PrefsLanguageStore(prefs));
        _manager.CheckPlaceholders(ValueCounts);
        _manager.LanguageChanged += _ => LanguageChanged?.Invoke();
    }

    public LocalizationManager Manager => _manager;

    public string CurrentLanguage
    {
        get => _manager.CurrentLanguage;
        set => _manager.CurrentLanguage = value;
    }

    public string GetTranslation(string term) => _manager.GetTranslation(term);

    public event Action? LanguageChanged;
}
