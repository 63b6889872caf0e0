/*
 * Checks how AudioOutput turns the state of the engine's audio sources into calls on an audio
 * device. A fake device records those calls as lines of text and exposes its voices. Each test
 * changes a source, runs Frame to step the engine and sync the output, then compares the lines
 * from Take, which also empties the log so that the next check sees only newer calls. xUnit makes
 * a new instance for each test, so the runtime, device and temporary folder are not shared.
 */
using Flagflow.Engine;
using Flagflow.Engine.Audio;
using Flagflow.Engine.Hosting;

namespace Flagflow.Desktop.Tests;

public sealed class AudioOutputTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-audio-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;
    private readonly FakeAudioDevice _device = new();
    private readonly AudioOutput _output;

    public AudioOutputTests()
    {
        _rt = new Runtime(new RuntimeOptions { DataFolder = _folder, RandomSeed = 1 });
        _host = new HeadlessHost(_rt);
        _output = new AudioOutput(_device, "content");
    }

    /// <summary>
    /// A folder that was never created raises DirectoryNotFoundException, which is an IOException,
    /// so cleaning up after such a test passes quietly.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The clip's length is declared here, not read from a file, so a test can pose as a long track
    /// without having one.
    /// </summary>
    private AudioSource Source(string clip, float length, bool loop = false)
    {
        var src = new SceneObject(_rt, clip).AddComponent<AudioSource>();
        src.Clip = new AudioClip(clip, $"sounds/{clip}.wav", length);
        src.Loop = loop;
        return src;
    }

    /// <summary>One engine frame and the output's sync after it, as the window runs them.</summary>
    private void Frame()
    {
        _host.Step();
        _output.Sync(_rt);
    }

    /// <summary>
    /// The log is copied before it is cleared; returning the device's own list would hand back an
    /// empty one.
    /// </summary>
    private List<string> Take()
    {
        var log = _device.Log.ToList();
        _device.Log.Clear();
        return log;
    }

    [Fact]
    public void Short_clips_load_as_sounds_long_ones_stream_and_each_play_starts_from_the_top()
    {
        var click = Source("click", 0.3f);
        var music = Source("theme", 60f, loop: true);
        Frame();
        // Sources that exist but have not been played open nothing on the device.
        Assert.Empty(Take());

        click.Play();
        music.Play();
        Frame();
        // A stop comes before each play, even the first, so that the clip starts from its
        // beginning.
        Assert.Equal(new[] { "open click.wav sound", "stop click", "play click", "open theme.wav stream", "stop theme", "play theme" }, Take());

        Frame();
        Assert.Empty(Take());

        // Playing again reuses the opened voice: there is a stop and a play, but no second open.
        click.Play();
        Frame();
        Assert.Equal(new[] { "stop click", "play click" }, Take());
    }

    [Fact]
    public void Pause_resume_and_stop_follow_the_source()
    {
        var music = Source("theme", 60f, loop: true);
        music.Play();
        Frame();
        Take();

        music.Pause();
        // Two frames but a single pause line: the output reports a change once, not on each sync.
        Frame();
        Frame();
        Assert.Equal(new[] { "pause theme" }, Take());

        music.Resume();
        Frame();
        Assert.Equal(new[] { "resume theme" }, Take());

        music.Stop();
        Frame();
        Assert.Equal(new[] { "stop theme" }, Take());
    }

    [Fact]
    public void Muted_or_inactive_sources_go_quiet_without_losing_their_place()
    {
        var music = Source("theme", 60f, loop: true);
        music.Volume = 0.7f;
        music.Play();
        Frame();
        var voice = _device.Voices.Single();
        Assert.Equal(0.7f, voice.Volume);
        Take();

        // Muting only takes the volume to 0. The voice runs on, and the empty log shows that a
        // volume change isn't recorded as a call.
        music.Mute = true;
        Frame();
        Assert.Equal(0f, voice.Volume);
        Assert.True(voice.Playing);
        Assert.Empty(Take());

        // Unmuted first, so the silence that follows can only come from the inactive object.
        // Unlike muting, this pauses the voice.
        music.Mute = false;
        music.Object.SetActive(false);
        Frame();
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(new[] { "pause theme" }, Take());

        music.Object.SetActive(true);
        Frame();
        Assert.Equal(0.7f, voice.Volume);
        Assert.Equal(new[] { "resume theme" }, Take());
    }

    [Fact]
    public void A_stream_that_drifts_from_the_engine_time_is_put_back()
    {
        var music = Source("theme", 60f, loop: true);
        music.Play();
        Frame();
        var voice = _device.Voices.Single();
        Take();

        // A gap of about 0.1 is left alone, since a seek would be needless; the gap of about 8 set
        // further down is corrected.
        music.Time = 10f;
        voice.At = 10.1f;
        Frame();
        Assert.Empty(Take());

        voice.At = 2f;
        Frame();
        // Only the start of the number is compared, because stepping the engine moves the time on
        // a little past 10.
        Assert.Single(Take(), line => line.StartsWith("seek theme 10.", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroyed_sources_release_their_voice_and_a_missing_file_is_tried_once()
    {
        var click = Source("click", 0.3f);
        var broken = Source("missing", 0.3f);
        click.Play();
        broken.Play();
        Frame();
        Take();

        SceneObject.Destroy(click.Object);
        // Played a second time after its file failed to open. No open line may follow, and the one
        // channel left is that of this source.
        broken.Play();
        Frame();
        Assert.Equal(new[] { "stop click", "dispose click" }, Take());
        Assert.Equal(1, _output.ChannelCount);
    }

    [Fact]
    public void Without_a_device_nothing_is_opened()
    {
        var silent = new FakeAudioDevice(ready: false);
        var output = new AudioOutput(silent, "content");
        var click = Source("click", 0.3f);
        click.Play();
        // Steps and syncs by hand, because Frame would sync the shared output and not this silent
        // one.
        _host.Step();
        output.Sync(_rt);
        Assert.Empty(silent.Log);
    }
}
