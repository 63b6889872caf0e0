using Flagflow.Engine;
using Flagflow.Engine.Audio;

namespace Flagflow.Desktop;

/// <summary>
/// Makes the device follow the engine's audio sources once a frame: a new play count starts a clip from the
/// top, pause and resume follow, a muted or silent source keeps running at volume 0 so it stays in step, and
/// a stopped or destroyed source goes quiet. The engine keeps time; streams are nudged back when they drift.
/// A voice whose source is gone (a one-shot sound, the music of the scene before) is stopped and kept for the
/// next source of the same file, so a long session opens each file's voices once instead of once a play: the
/// sound library's buffers, made and freed every play, would otherwise leave the native heap a little larger
/// each time.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>Clips longer than this are streamed rather than held in memory.</summary>
    public const float StreamAbove = 5f;
    /// <summary>How far a stream may drift from the source's time before it is put back.</summary>
    public const float MaxDrift = 0.3f;

    private readonly IAudioDevice _device;
    private readonly string _contentFolder;
    private readonly Dictionary<AudioSource, AudioChannel> _channels = new();
    private readonly HashSet<AudioSource> _seen = new();
    private readonly List<AudioSource> _gone = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    /// <summary>Stopped voices by file and kind (stream or sound), ready for the next source of that file.</summary>
    private readonly Dictionary<(string Path, bool Stream), Stack<IAudioVoice>> _idle = new();

    public AudioOutput(IAudioDevice device, string contentFolder)
    {
        _device = device;
        _contentFolder = contentFolder;
        if (!device.IsReady) Log.Info("No sound device; the game runs silently.");
    }

    public bool IsReady => _device.IsReady;
    public int ChannelCount => _channels.Count;
    /// <summary>Voices opened on the device and not yet disposed: those in use and those kept for reuse.</summary>
    public int LiveVoices { get; private set; }

    public void Sync(Runtime rt)
    {
        if (!_device.IsReady) return;
        _seen.Clear();
        foreach (var src in rt.AllComponents<AudioSource>())
        {
            _seen.Add(src);
            if (!_channels.TryGetValue(src, out var ch)) _channels[src] = ch = new AudioChannel();
            Follow(src, ch);
        }
        _gone.Clear();
        foreach (var src in _channels.Keys) if (!_seen.Contains(src)) _gone.Add(src);
        foreach (var src in _gone)
        {
            Release(_channels[src]);
            _channels.Remove(src);
        }
    }

    private void Follow(AudioSource src, AudioChannel ch)
    {
        if (!ReferenceEquals(src.Clip, ch.Clip))
        {
            Release(ch);
            ch.Clip = src.Clip;
        }
        if (!src.IsPlaying || src.Clip?.Path is null)
        {
            if (ch.Started) { ch.Voice?.Stop(); ch.Started = false; ch.Paused = false; }
            ch.PlayCount = src.PlayCount;
            return;
        }
        if (ch.Voice is null)
        {
            ch.Stream = src.Clip.Length > StreamAbove;
            ch.Voice = Open(src.Clip.Path, ch.Stream);
            if (ch.Voice is null) return;
        }
        var voice = ch.Voice;
        voice.Looping = src.Loop;
        if (!ch.Started || src.PlayCount != ch.PlayCount)
        {
            voice.Stop();
            voice.Play();
            // A source first seen part-way through (its clip was swapped) joins where the engine is.
            if (ch.Stream && src.Time > MaxDrift) voice.Seek(src.Time);
            ch.Started = true;
            ch.Paused = false;
            ch.PlayCount = src.PlayCount;
        }
        // An inactive object's source does not advance its time, so its sound holds still too.
        bool paused = src.IsPaused || !src.IsActiveAndEnabled;
        if (paused != ch.Paused)
        {
            if (paused) voice.Pause(); else voice.Resume();
            ch.Paused = paused;
        }
        voice.SetVolume(src.IsAudible ? Math.Clamp(src.Volume, 0f, 1f) : 0f);
        voice.Update();
        if (paused) return;
        if (ch.Stream)
        {
            if (MathF.Abs(voice.Position - src.Time) > MaxDrift && src.Time < src.Clip.Length - MaxDrift) voice.Seek(src.Time);
        }
        else if (src.Loop && !voice.IsPlaying)
        {
            voice.Play();
        }
    }

    private IAudioVoice? Open(string clipPath, bool stream)
    {
        var path = Path.IsPathRooted(clipPath) ? clipPath : Path.Combine(_contentFolder, clipPath);
        if (_idle.TryGetValue((path, stream), out var idle) && idle.TryPop(out var kept)) return kept;
        if (_failed.Contains(path)) return null;
        var voice = _device.Open(path, stream);
        if (voice is null && _failed.Add(path)) Log.Warn($"Cannot play '{path}'.");
        if (voice is not null) LiveVoices++;
        return voice;
    }

    private void Release(AudioChannel ch)
    {
        if (ch.Voice is not null)
        {
            ch.Voice.Stop();
            if (ch.Clip?.Path is { } clipPath)
            {
                var key = (Path.IsPathRooted(clipPath) ? clipPath : Path.Combine(_contentFolder, clipPath), ch.Stream);
                if (!_idle.TryGetValue(key, out var idle)) _idle[key] = idle = new Stack<IAudioVoice>();
                idle.Push(ch.Voice);
            }
            else
            {
                ch.Voice.Dispose();
                LiveVoices--;
            }
        }
        ch.Voice = null;
        ch.Started = false;
        ch.Paused = false;
    }

    public void Dispose()
    {
        foreach (var ch in _channels.Values) Release(ch);
        _channels.Clear();
        foreach (var idle in _idle.Values)
            while (idle.TryPop(out var voice)) { voice.Dispose(); LiveVoices--; }
        _idle.Clear();
        _device.Dispose();
    }
}
