namespace Flagflow.Engine.Localization;

/// <summary>Where the player's chosen language is kept between runs.</summary>
public interface ILanguageStore
{
    /// <summary>The language saved by an earlier run, or null when none was saved.</summary>
    string? Load();

    void Save(string language);
}
