
namespace Flagflow.Desktop;

/// <summary>One playing instance of a clip, owned by one engine audio source.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    bool Looping { set; }
    bool IsPlaying { get; }
    /// <summary>Play position in seconds (streams only; short sounds report 0).</summary>
    float Position { get; }
    void Seek(float seconds);
    /// <summary>Called once a frame so a stream can refill its buffers.</summary>
    void Update();
}
