using Flagflow.Engine.Localization;

namespace Flagflow.Desktop;

/// <summary>A language store that remembers nothing: the renderer reads the terms only to know their glyphs.</summary>
public sealed class ReadOnlyLanguageStore : ILanguageStore
{
    public string? Load() => null;
    public void Save(string language) { }
}
