/*
 * Plays one alias through raylib with its own volume and play state, while the samples behind it
 * are shared with other voices.
 */
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>A short clip held in memory (an alias of the shared samples).</summary>
public sealed class RaylibSoundVoice : IAudioVoice
{
    private readonly Sound _sound;
    /// <summary>
    /// Starts outside the normal 0 to 1 range so that the first SetVolume is not skipped as a
    /// repeat.
    /// </summary>
    private float _volume = -1f;

    public RaylibSoundVoice(Sound alias) { _sound = alias; }

    public void Play() => Raylib.PlaySound(_sound);
    public void Stop() => Raylib.StopSound(_sound);
    public void Pause() => Raylib.PauseSound(_sound);
    public void Resume() => Raylib.ResumeSound(_sound);
    public void SetVolume(float volume)
    {
        if (volume == _volume) return;
        _volume = volume;
        Raylib.SetSoundVolume(_sound, volume);
    }
    public bool Looping { set { } }
    public bool IsPlaying => Raylib.IsSoundPlaying(_sound);
    public float Position => 0f;
    public void Seek(float seconds) { }
    public void Update() { }
    /// <summary>
    /// Frees the alias alone; RaylibAudioDevice keeps the samples for later voices.
    /// </summary>
    public void Dispose() => Raylib.UnloadSoundAlias(_sound);
}
