using Flagflow.Engine.Audio;

namespace Flagflow.Desktop;

/// <summary>What the output last did for one audio source, so each frame only sends the changes.</summary>
public sealed class AudioChannel
{
    public AudioClip? Clip;
    public IAudioVoice? Voice;
    public bool Stream;
    public int PlayCount;
    public bool Started;
    public bool Paused;
}
