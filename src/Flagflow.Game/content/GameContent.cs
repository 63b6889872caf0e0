using Flagflow.Engine;
using Flagflow.Engine.Audio;

namespace Flagflow.Game;

/// <summary>The game's content folder (levels, localization, fonts, sounds) for this run.</summary>
public static class GameContent
{
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(params string[] parts) => Path.Combine(new[] { Folder }.Concat(parts).ToArray());

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>A sound by name from content/sounds; a missing file gives a silent clip and a log line, never a crash.</summary>
    public static AudioClip Clip(string name, float fallbackLength = 1f)
    {
        if (Clips.TryGetValue(name, out var c)) return c;
        var path = PathOf("sounds", name + ".wav");
        try { c = AudioClip.FromWav(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warn($"Sound {path} unavailable ({e.Message}); it will be silent.");
            c = new AudioClip(name, null, fallbackLength);
        }
        Clips[name] = c;
        return c;
    }
}
