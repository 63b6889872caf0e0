/*
 * Supplies the clip tests with audio by name, either rendered from its recipe or read from the
 * committed file, along with the name lists that drive their theories. Both kinds are cached for
 * the process, so tests share the same Stereo objects and must not write to their samples.
 */
using System.Collections.Concurrent;

namespace Flagflow.SoundSynth.Tests;

/// <summary>Renders each clip once for the whole test run, and reads each shipped file once: the music takes a moment.</summary>
public static class RenderedClips
{
    /// <summary>
    /// GetOrAdd may call its factory twice when tests race, but one Lazy is kept and handed to all
    /// callers, so the costly work inside runs once. A Lazy also keeps an exception: a clip that
    /// fails to load fails again for each later test that asks for it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Stereo>> Cache = new();
    private static readonly ConcurrentDictionary<string, Lazy<Stereo>> Shipped = new();

    public static Stereo Get(string name) =>
        Cache.GetOrAdd(name, n => new Lazy<Stereo>(() => ClipCatalog.Get(n).Render(ClipCatalog.SampleRate))).Value;

    /// <summary>The committed file, decoded: what the game plays.</summary>
    public static Stereo GetShipped(string name) =>
        Shipped.GetOrAdd(name, n => new Lazy<Stereo>(() => ReadShipped(ClipCatalog.Get(n)))).Value;

    public static string ShippedPath(SoundClip clip) => Path.Combine(RepoRoot.Find(), "content", "sounds", clip.FileName);

    public static TheoryData<string> All => new(ClipCatalog.All.Select(c => c.Name));

    public static TheoryData<string> Effects => new(ClipCatalog.All.Where(c => !c.IsLoop).Select(c => c.Name));

    public static TheoryData<string> Loops => new(ClipCatalog.All.Where(c => c.IsLoop).Select(c => c.Name));

    private static Stereo ReadShipped(SoundClip clip)
    {
        string path = ShippedPath(clip);
        Assert.True(File.Exists(path), $"{clip.FileName} is not committed; run the SoundSynth tool");
        if (clip.IsLoop)
        {
            Stereo decoded = OggVorbis.Decode(path, out int rate);
            Assert.Equal(ClipCatalog.SampleRate, rate);
            return decoded;
        }

        var wav = WavFile.Parse(File.ReadAllBytes(path));
        // Checked before the loop because the indexing below relies on two interleaved 16-bit
        // channels.
        Assert.Equal((2, ClipCatalog.SampleRate, 16), (wav.Channels, wav.SampleRate, wav.BitsPerSample));
        var track = new Stereo(wav.Samples.Length / 2);
        for (int i = 0; i < track.Length; i++)
        {
            // Dividing by 32767 mirrors WavWriter.ToPcm16, which maps 1 to 32767, so a full-scale
            // sample comes back as exactly 1.
            track.Left[i] = wav.Samples[2 * i] / 32767f;
            track.Right[i] = wav.Samples[2 * i + 1] / 32767f;
        }

        return track;
    }
}
