
/*
 * Keeps a voice's state in plain properties and logs calls such as play and seek to the device
 * that opened it.
 */
namespace Flagflow.Desktop.Tests;

/// <summary>A voice that only tells the fake device what happened to it.</summary>
public sealed class FakeVoice : IAudioVoice
{
    private readonly FakeAudioDevice _device;
    private readonly string _name;

    public FakeVoice(FakeAudioDevice device, string name) { _device = device; _name = name; }

    public float Volume { get; private set; } = 1f;
    /// <summary>
    /// Settable, so a test can let a sound end by itself; Pause and Resume leave it unchanged.
    /// </summary>
    public bool Playing { get; set; }
    public float At { get; set; }

    public void Play() { Playing = true; _device.Log.Add($"play {_name}"); }
    public void Stop() { Playing = false; _device.Log.Add($"stop {_name}"); }
    public void Pause() => _device.Log.Add($"pause {_name}");
    public void Resume() => _device.Log.Add($"resume {_name}");
    /// <summary>
    /// Not logged: tests read the last value from Volume.
    /// </summary>
    public void SetVolume(float volume) => Volume = volume;
    public bool Looping { set { } }
    public bool IsPlaying => Playing;
    public float Position => At;
    /// <summary>
    /// The log rounds to one decimal; At keeps the full value.
    /// </summary>
    public void Seek(float seconds) { At = seconds; _device.Log.Add($"seek {_name} {seconds:0.0}"); }
    public void Update() { }
    public void Dispose() => _device.Log.Add($"dispose {_name}");
}
