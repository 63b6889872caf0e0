
namespace Flagflow.Desktop;

/// <summary>Where sound goes: the real device in the game, a recording fake in tests.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no sound device: then nothing else is called.</summary>
    bool IsReady { get; }

    /// <summary>A voice for one WAV file: streamed for long clips, held in memory for short ones; null if it cannot be read.</summary>
    IAudioVoice? Open(string path, bool stream);
}
