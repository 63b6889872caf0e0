/*
 * Forwards playback calls to raylib for one music stream, which the voice owns from construction
 * until Dispose unloads it.
 */
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>A long clip streamed from its file.</summary>
public sealed class RaylibMusicVoice : IAudioVoice
{
    /// <summary>
    /// Not readonly, because Looping writes into this struct; raylib sees the change when the
    /// struct is next passed to it.
    /// </summary>
    private Music _music;
    /// <summary>
    /// No normal volume equals -1, so the first SetVolume reaches raylib even for 0; later repeats
    /// are skipped.
    /// </summary>
    private float _volume = -1f;

    public RaylibMusicVoice(Music music) { _music = music; }

    public void Play() => Raylib.PlayMusicStream(_music);
    public void Stop() => Raylib.StopMusicStream(_music);
    public void Pause() => Raylib.PauseMusicStream(_music);
    public void Resume() => Raylib.ResumeMusicStream(_music);
    public void SetVolume(float volume)
    {
        if (volume == _volume) return;
        _volume = volume;
        Raylib.SetMusicVolume(_music, volume);
    }
    public bool Looping { set => _music.Looping = value; }
    public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);
    public float Position => Raylib.GetMusicTimePlayed(_music);
    public void Seek(float seconds) => Raylib.SeekMusicStream(_music, seconds);
    public void Update() => Raylib.UpdateMusicStream(_music);
    public void Dispose() => Raylib.UnloadMusicStream(_music);
}
