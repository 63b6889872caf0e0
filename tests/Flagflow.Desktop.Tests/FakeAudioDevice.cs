
/*
 * Hands out FakeVoice objects that write to this device's own Log, so calls on the device and on
 * its voices stand in one order.
 */
namespace Flagflow.Desktop.Tests;

/// <summary>Records what the output asks of the device, one log line per call.</summary>
public sealed class FakeAudioDevice : IAudioDevice
{
    public FakeAudioDevice(bool ready = true) { IsReady = ready; }

    public bool IsReady { get; }
    public List<string> Log { get; } = new();
    public List<FakeVoice> Voices { get; } = new();

    public IAudioVoice? Open(string path, bool stream)
    {
        Log.Add($"open {Path.GetFileName(path)} {(stream ? "stream" : "sound")}");
        // A path containing "missing" fails to open: the attempt is already logged, but no voice
        // is added.
        if (path.Contains("missing", StringComparison.Ordinal)) return null;
        var v = new FakeVoice(this, Path.GetFileNameWithoutExtension(path));
        Voices.Add(v);
        return v;
    }

    public void Dispose() => Log.Add("close");
}
