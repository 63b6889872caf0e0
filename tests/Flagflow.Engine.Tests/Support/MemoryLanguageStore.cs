/*
 * Keeps the stored language in memory and counts saves, so a test can check both the value and the
 * writes.
 */
using Flagflow.Engine.Localization;

namespace Flagflow.Engine.Tests.Support;

public sealed class MemoryLanguageStore(string? stored = null) : ILanguageStore
{
    public string? Stored { get; private set; } = stored;

    public int Saves { get; private set; }

    public string? Load() => Stored;

    public void Save(string language)
    {
        Stored = language;
        Saves++;
    }
}
