using System.Collections.Concurrent;

namespace Flagflow.SoundSynth.Tests;

/// <summary>Renders each clip once for the whole test run: the loops take a moment each.</summary>
public static class RenderedClips
{
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Cache = new();

    public static float[] Get(string name) =>
        Cache.GetOrAdd(name, n => new Lazy<float[]>(() => ClipCatalog.Get(n).Render(ClipCatalog.SampleRate))).Value;

    public static TheoryData<string> All => new(ClipCatalog.All.Select(c => c.Name));

    public static TheoryData<string> Effects => new(ClipCatalog.All.Where(c => !c.IsLoop).Select(c => c.Name));

    public static TheoryData<string> Loops => new(ClipCatalog.All.Where(c => c.IsLoop).Select(c => c.Name));
}
