using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// The sound card through raylib. Without a device every raylib audio call would quietly do nothing, except
/// that music still claims to be valid, so everything is guarded on <see cref="IsReady"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
    }

    public bool IsReady { get; private set; }

    public IAudioVoice? Open(string path, bool stream)
    {
        if (!IsReady || !File.Exists(path)) return null;
        if (stream)
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) return null;
            return new RaylibMusicVoice(music);
        }
        if (!_sounds.TryGetValue(path, out var sound))
        {
            sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound)) return null;
            _sounds[path] = sound;
        }
        // Each source gets its own alias of the shared samples, so the same clip can overlap itself.
        return new RaylibSoundVoice(Raylib.LoadSoundAlias(sound));
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
